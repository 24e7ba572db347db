namespace Herdfield.Engine.Timing;

/// <summary>Anything a job can yield to wait until it is done: another job, a background load.</summary>
public interface IWaitable
{
    bool IsDone { get; }
}
