using System.Numerics;

namespace Herdfield.Game.Content.Models;

/// <summary>
/// A limb: its own small mesh hung from a pivot (hip or shoulder) so it swings about that point.
/// Limbs with the same <see cref="MeshKey"/> share one mesh across every skin; the skin's palette
/// colours them.
/// </summary>
public sealed record LimbSpec(string Name, LimbKind Kind, Vector3 Pivot, string MeshKey, Action<ModelKit> Build);
