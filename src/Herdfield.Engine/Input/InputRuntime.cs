using Herdfield.Engine.Runtime;

namespace Herdfield.Engine.Input;

/// <summary>The runtime's input, filled by the host before each frame and aged at its end.</summary>
public static class InputRuntime
{
    extension(GameRuntime runtime)
    {
        public InputState Input => runtime.Service(static _ => new InputState());
    }
}
