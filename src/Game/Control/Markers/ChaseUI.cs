using System.Numerics;
using Orvo.IKController;
using Orvo.Platform.Content;
using Orvo.Platform.Injection;
using Orvo.Platform.Rendering;
using Orvo.Platform.Scenes;
using Orvo.Platform.UI;

namespace Orvo.ChaseUICreater;

/// <summary>
/// Keeps a screen-overlay marker on the screen point of its world target. At 100 frames per second or fewer it sits
/// exactly on the target each frame; faster, it closes that fraction of the gap per frame.
/// </summary>
public sealed class ChaseUI : Component
{
    [Configured]
    private Transform? _target;

    [Configured]
    private Vector3 _offset;

    [Inject]
    private readonly IIKController _ikController = null!;

    private RectTransform? _rectTrm;
    private Camera? _camera;

    public Transform? Target => _target;

    /// <summary>World-space offset added to the target's position before projecting.</summary>
    public Vector3 Offset
    {
        get => _offset;
        set => _offset = value;
    }

    public void SetChaseTarget(Transform target) => _target = target;

    protected override void OnStart()
    {
        _rectTrm = GetComponent<RectTransform>();
        _camera = _ikController.GetUsingCamera();
    }

    // After every update and the animation pass, so the marker shows where the anchor ended the frame.
    protected override void OnLateUpdate()
    {
        // A marker made before the camera registered picks it up once it is there.
        _camera ??= _ikController.GetUsingCamera();
        if (_target is null or { Owner.IsDestroyed: true } || _camera is null or { IsDestroyed: true } || _rectTrm is null)
        {
            return;
        }

        var p = Transform.Position;
        var s = _camera.WorldToScreenPoint(_target.Position + _offset);
        var k = Math.Clamp(Engine.Clock.DeltaTime * 100f, 0f, 1f);
        var next = p + ((new Vector3(s.X, s.Y, 0f) - p) * k);
        PlacePivotAt(new Vector2(next.X, next.Y));
        Transform.Position = next with { Z = 0f };
    }

    // Rect transforms are placed through their anchored position; work out the one that puts the pivot on `screen`.
    private void PlacePivotAt(Vector2 screen)
    {
        var rt = _rectTrm!;
        Vector2 origin;
        Vector2 scale;
        if (rt.LayoutFrame >= 0)
        {
            scale = rt.ScreenScale;
            origin = new Vector2(Transform.Position.X, Transform.Position.Y) - (rt.AnchoredPosition * scale);
        }
        else if (Transform.Parent?.Owner.GetComponent<RectTransform>() is { LayoutFrame: >= 0 } parent)
        {
            // Not laid out yet (its first frame): start from the parent's rectangle.
            var local = Transform.LocalScale;
            scale = parent.ScreenScale * new Vector2(local.X, local.Y);
            var anchor = rt.AnchorMin + ((rt.AnchorMax - rt.AnchorMin) * rt.Pivot);
            origin = parent.Rect.Min + (parent.Rect.Size * anchor);
        }
        else
        {
            return;
        }

        if (scale.X == 0f || scale.Y == 0f)
        {
            return;
        }

        rt.AnchoredPosition = (screen - origin) / scale;
    }
}
