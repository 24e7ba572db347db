/*
 * Fetches a button by its child's name below a component, expecting that child to exist.
 */
using Herdfield.Engine.Objects;
using Herdfield.Engine.UI;
using VexoFramework.Utilities;

namespace VexoFramework.Tests.Promotion;

internal static class GameUtilityAccess
{
    public static Button Button(Component root, string name) =>
        GameUtility.FindDeepChild(root.Object, name)!.Object.GetComponent<Button>()!;
}
