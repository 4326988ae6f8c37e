using System.Numerics;
using KestLib.Manager;
using Orvo.Platform.Injection;
using Orvo.Platform.Physics;
using Orvo.Platform.Reactive;
using Orvo.Platform.Rendering;
using Orvo.Platform.Scenes;
using R3;

namespace Orvo.IKController;

/// <summary>
/// Turns the stage's taps into anchor picking and dragging: a tap start casts a ray from the camera through the
/// pointer against the anchors' layer and takes what it hits; while tapping, the taken anchor moves to where the
/// camera ray through the finger meets the anchor's own constant-depth plane; a tap end lets go.
/// </summary>
public sealed class IKController : Component, IIKController
{
    /// <summary>Only layer 6, the anchors' layer, is tested by the pick ray.</summary>
    public const int AnchorLayerMask = 1 << 6;

    public const float PickDistance = 50f;

    // Depth in front of the camera at which the finger is projected; any depth gives the same ray.
    private const float ProjectionDepth = 10f;

    private static readonly Vector3 s_back = new(0f, 0f, -1f);

    [Inject]
    private readonly IGameInput _gameInput = null!;

    private SceneObject? _tappingAnchor;
    private Camera? _camera;

    /// <summary>The object being dragged, or null while idle.</summary>
    public SceneObject? TappingAnchor => _tappingAnchor;

    public void SetCamera(Camera stageCamera) => _camera = stageCamera;

    public Camera? GetUsingCamera() => _camera;

    protected override void OnStart()
    {
        _gameInput.ObservableTapStart.Subscribe(this, static (_, self) => self.SetTapControlAnchor()).AddTo(this);
        _gameInput.ObservableTapping
            .Where(this, static (_, self) => self._tappingAnchor is { IsDestroyed: false })
            .Subscribe(this, static (p, self) => self.MoveAnchor(p))
            .AddTo(this);
        _gameInput.ObservableTapEnd.Subscribe(this, static (_, self) => self._tappingAnchor = null).AddTo(this);
    }

    private void SetTapControlAnchor()
    {
        if (_camera is not { IsDestroyed: false } camera)
        {
            return;
        }

        // The pointer is read again: on the tap-start frame it equals the published position.
        var ray = camera.ScreenPointToRay(Engine.Pointer.Position);
        if (!Engine.Physics.Raycast(new Ray(ray.Origin, ray.Direction), PickDistance, AnchorLayerMask, out var hit))
        {
            return;
        }

        // A grip stands in for the anchor it belongs to.
        var taken = hit.Transform.Owner;
        _tappingAnchor = taken.GetComponent<IKControlGrip>()?.Anchor ?? taken;
        TapticManager.Impact(ImpactFeedback.Midium);
        Engine.Sound.Play("pick");
    }

    private void MoveAnchor(Vector3 tapPos)
    {
        if (_camera is not { IsDestroyed: false } camera)
        {
            return;
        }

        var anchor = _tappingAnchor!.Transform;
        var b = s_back;
        var a = anchor.Position;
        var c = camera.Transform.Position;
        var w = camera.ScreenToWorldPoint(new Vector3(tapPos.X, tapPos.Y, ProjectionDepth));
        var d = Normalize(w - camera.Transform.Position);
        var t = (Dot(b, a) - Dot(b, c)) / Dot(b, d);
        if (!float.IsFinite(t))
        {
            // The finger's ray runs along the anchor's plane: no intersection this frame.
            return;
        }

        anchor.Position = c + (d * t);
    }

    private static float Dot(Vector3 u, Vector3 v) => (u.Z * v.Z) + ((u.X * v.X) + (u.Y * v.Y));

    private static Vector3 Normalize(Vector3 v)
    {
        var length = v.Length();
        return length > 1e-5f ? v / length : Vector3.Zero;
    }
}
