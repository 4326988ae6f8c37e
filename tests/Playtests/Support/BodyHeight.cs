using System.Numerics;
using Orvo.Platform.Animation;
using Orvo.Platform.Scenes;

namespace Orvo.Playtests.Support;

/// <summary>How low the surfaces of a character's physical parts reach.</summary>
internal static class BodyHeight
{
    /// <summary>How far a part's surface may dip below the floor, following the pose or limp: rounding only.</summary>
    public const float Slop = 0.001f;

    public static (float Height, string Part) Lower((float Height, string Part) a, (float Height, string Part) b) => b.Height < a.Height ? b : a;

    public static List<ActiveRagdoll> Ragdolls(Scene scene) =>
        [.. scene.AllObjects().Select(o => o.GetComponent<ActiveRagdoll>()).OfType<ActiveRagdoll>()];

    /// <summary>The lowest point of any part's capsule surface in the scene's ragdolls, and the part it belongs to.</summary>
    public static (float Height, string Part) Lowest(Scene scene) => Lowest(Ragdolls(scene));

    public static (float Height, string Part) Lowest(List<ActiveRagdoll> ragdolls)
    {
        var lowest = (float.PositiveInfinity, "none");
        foreach (var ragdoll in ragdolls)
        {
            foreach (var part in ragdoll.Parts)
            {
                var collider = part.Collider;
                var t = collider.Transform;
                var axis = Vector3.Transform(Vector3.UnitY, t.Rotation);
                var half = MathF.Max(0f, (collider.Height / 2f) - collider.Radius);
                var bottom = t.Position.Y - (MathF.Abs(axis.Y) * half) - collider.Radius;
                if (bottom < lowest.Item1)
                {
                    lowest = (bottom, $"{ragdoll.Name}/{part.Bone}");
                }
            }
        }

        return lowest;
    }
}
