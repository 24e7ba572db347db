namespace Herdfield.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        _ = args;
        ProfileStoreBench.Run(Console.Out);
        return 0;
    }
}
