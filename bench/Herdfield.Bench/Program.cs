/*
 * Picks a benchmark by the first argument and hands the remaining arguments to it, except for the
 * profile case, which takes only a writer. With no argument it runs "all", which covers just the
 * frame loop and the profile store; the other cases must be named.
 */
namespace Herdfield.Bench;

/// <summary>
/// Headless benchmarks. Each case prints one line per figure as `name: value unit`.
/// Usage: dotnet run -c Release --project bench/Herdfield.Bench -- CASE [options]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var which = args.Length > 0 ? args[0] : "all";
        var rest = args.Length > 1 ? args[1..] : Array.Empty<string>();
        switch (which)
        {
            case "frameloop": FrameLoopBench.Run(rest); break;
            case "physics": PhysicsBench.Run(rest); break;
            case "render": RenderBench.Run(rest); break;
            case "profile": ProfileStoreBench.Run(Console.Out); break;
            case "crowd": CrowdBench.Run(rest); break;
            case "content": ContentBench.Run(rest); break;
            case "menu": MenuBench.Run(rest); break;
            case "boot": BootBench.Run(rest); break;
            case "hook": HookBench.Run(rest); break;
            case "window": WindowBench.Run(rest); break;
            case "rewards": RewardsBench.Run(rest); break;
            case "promotion": PromotionBench.Run(rest); break;
            case "all":
                FrameLoopBench.Run(rest);
                ProfileStoreBench.Run(Console.Out);
                break;
            default:
                // Goes to stderr, so stdout carries figures only, and exit code 2 tells a script
                // that nothing ran.
                Console.Error.WriteLine($"unknown bench case '{which}'");
                return 2;
        }
        return 0;
    }
}
