using System.Numerics;
using Orvo.IKController;
using Orvo.Platform.Content;
using Orvo.Platform.Injection;
using Orvo.Platform.Rendering;
using Orvo.Platform.Scenes;

namespace Orvo.EasyInputPointer;

/// <summary>A picture in the 3D scene that follows the finger while it is down, projected through the drag camera.</summary>
public sealed class InputPointer : Component
{
    // Same depth as anchor dragging projects at, so the picture sits on the finger's ray.
    private const float ProjectionDepth = 10f;

    [Configured]
    private Transform? _pointer;

    [Configured]
    private SpriteRenderer? _pointerRenderer;

    [Configured]
    private float _scale = 1f;

    [Inject]
    private readonly IIKController _iikController = null!;

    private Camera? _camera;

    /// <summary>Sets the configured parts from code (scenes built without content files).</summary>
    public void Configure(Transform pointer, SpriteRenderer pointerRenderer, float scale)
    {
        _pointer = pointer;
        _pointerRenderer = pointerRenderer;
        _scale = scale;
    }

    protected override void OnStart()
    {
        _camera = _iikController.GetUsingCamera();
        if (_pointerRenderer is null)
        {
            return;
        }

        // The picture sits right of and below the point the pointer marks, by offsets that grow with its size.
        var picture = _pointerRenderer.Transform;
        picture.LocalScale = new Vector3(_scale, _scale, 1f);
        picture.LocalPosition = new Vector3(_scale * 1.31f, _scale * -2.23f, 1f);
        _pointerRenderer.Enabled = false;
    }

    protected override void OnUpdate()
    {
        var pointer = Engine.Pointer;
        if (pointer.Held)
        {
            if (_camera is null or { IsDestroyed: true })
            {
                _camera = _iikController.GetUsingCamera();
            }

            if (_camera is { } camera && _pointer is not null)
            {
                var screen = pointer.Position;
                _pointer.Position = camera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, ProjectionDepth));
                _pointer.Rotation = Rotations.LookRotation(camera.Transform.Forward, Vector3.UnitY);
            }

            _pointerRenderer?.Enabled = true;
        }
        else if (pointer.WentUp)
        {
            _pointerRenderer?.Enabled = false;
        }
    }
}
