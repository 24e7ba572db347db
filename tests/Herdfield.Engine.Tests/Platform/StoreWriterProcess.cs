/*
 * Runs the store writer as a child process under a dotnet host and hands back its exit code and
 * both output streams. Start launches it, and the constructor at once begins reading both pipes;
 * WaitForExit then gathers the results, ending a child that outlasts its timeout. Dispose ends a
 * child that is still running, so a test that stops halfway doesn't leave one behind.
 */
using System.Diagnostics;

namespace Herdfield.Engine.Tests.Platform;

/// <summary>The store writer child process, started beside the test assembly with its output collected.</summary>
public sealed class StoreWriterProcess : IDisposable
{
    private readonly Process _process;
    private readonly Task<string> _output;
    private readonly Task<string> _errors;

    private StoreWriterProcess(Process process)
    {
        _process = process;
        // Both pipes are read from the start and side by side: a child blocks once it fills a pipe
        // nobody reads, and then it would not exit.
        _output = process.StandardOutput.ReadToEndAsync();
        _errors = process.StandardError.ReadToEndAsync();
    }

    public static StoreWriterProcess Start(params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Herdfield.StoreWriter.dll");
        Assert.True(File.Exists(dll), "the store writer is built beside the tests: " + dll);
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(dll);
        foreach (string arg in args) info.ArgumentList.Add(arg);
        return new StoreWriterProcess(Process.Start(info)!);
    }

    public void Kill()
    {
        try { _process.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { }
    }

    public (int ExitCode, string Output, string Errors) WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            Kill();
            // ExitCode can't be read before the process has ended, and Kill only asks for the end,
            // so this wait has no limit. After a timeout the caller gets the killed process's code
            // and the output up to then.
            _process.WaitForExit();
        }
        _process.WaitForExit();
        return (_process.ExitCode, _output.GetAwaiter().GetResult(), _errors.GetAwaiter().GetResult());
    }

    public void Dispose()
    {
        if (!_process.HasExited) Kill();
        _process.Dispose();
    }

    private static string DotnetHost()
    {
        // The SDK names its own host for child processes; else the host running the tests, else PATH.
        if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host)) return host;
        if (Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
