using System.Collections;
using Herdfield.Engine.Timing;

namespace VexoFramework.Utilities;

/// <summary>Timed jobs that wait game seconds (standing still at time scale 0) and then call back.</summary>
public static class Delay
{
    public static IEnumerator Call(float seconds, Action? callBack)
    {
        yield return Wait.Seconds(seconds);
        callBack?.Invoke();
    }

    public static IEnumerator Call<T>(float seconds, Action<T>? callBack, T arg1)
    {
        yield return Wait.Seconds(seconds);
        callBack?.Invoke(arg1);
    }
}
