namespace Herdfield.Engine.Runtime;

/// <summary>
/// The runtime's log. Lines go to a sink (stderr by default); <see cref="Enabled"/> can switch the
/// output off for the rest of a run while the lines are still counted, which tests find handy.
/// </summary>
public sealed class Log
{
    private readonly object _gate = new();
    private readonly List<string> _recent = new();

    public Log(Action<string>? sink = null)
    {
        Sink = sink ?? (line => Console.Error.WriteLine(line));
    }

    public Action<string> Sink { get; set; }

    /// <summary>When false, lines are kept in <see cref="Recent"/> but not written to the sink.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>How many lines to keep for inspection.</summary>
    public int Keep { get; set; } = 256;

    public IReadOnlyList<string> Recent
    {
        get { lock (_gate) { return _recent.ToArray(); } }
    }

    public void Info(string line) => Write(line);

    public void Warning(string line) => Write("warning: " + line);

    public void Error(string line) => Write("error: " + line);

    private void Write(string line)
    {
        // Background completions (remote config, HTTP) may log from another thread.
        lock (_gate)
        {
            _recent.Add(line);
            if (_recent.Count > Keep) _recent.RemoveAt(0);
            if (Enabled) Sink(line);
        }
    }
}
