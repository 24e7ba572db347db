using System.Runtime.CompilerServices;
using Herdfield.Engine.Hosting;

namespace Herdfield.Engine.UI;

/// <summary>Tells the headless host how to find an object on the screen, so scripts can click widgets and world buttons by name.</summary>
internal static class UIModule
{
#pragma warning disable CA2255 // the engine wires its own host hook once, when it loads
    [ModuleInitializer]
    internal static void Init() => HeadlessHost.ScreenPointOf ??= UISystem.ScreenPointOf;
#pragma warning restore CA2255
}
