using Orvo.Platform.Rendering;

namespace Orvo.ClearJadge;

/// <summary>
/// One colour per kind of limb, shared by an area that names the anchors it accepts and by the markers of those
/// anchors, so the player sees at a glance which hand-, foot-, head- or hip-coloured circle a limb belongs in.
/// </summary>
public static class LimbTint
{
    public static readonly Color Hands = new(1f, 0.68f, 0.22f);

    public static readonly Color Feet = new(0.32f, 0.7f, 1f);

    public static readonly Color Head = new(1f, 0.45f, 0.72f);

    public static readonly Color Hips = new(0.66f, 0.48f, 1f);

    /// <summary>The colour of the limb an anchor or body part belongs to; null for a name that is no limb.</summary>
    public static Color? Of(string name) => name switch
    {
        "RightHandAnchor" or "LeftHandAnchor" or "RightHand" or "LeftHand" or "RightLowerArm" or "LeftLowerArm" => Hands,
        "RightFootAnchor" or "LeftFootAnchor" or "RightFoot" or "LeftFoot" or "RightLowerLeg" or "LeftLowerLeg" => Feet,
        "HeadAnchor" or "Head" => Head,
        "PelvisAnchor" or "Hips" => Hips,
        _ => null,
    };

    /// <summary>The colour every name in <paramref name="names"/> shares; null when they are of different limbs or none.</summary>
    public static Color? Shared(IReadOnlyList<string> names)
    {
        Color? shared = null;
        foreach (var name in names)
        {
            if (Of(name) is not { } tint || (shared is { } seen && seen != tint))
            {
                return null;
            }

            shared = tint;
        }

        return shared;
    }
}
