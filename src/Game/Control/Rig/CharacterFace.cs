using Orvo.Platform.Injection;
using Orvo.Platform.Reactive;
using Orvo.Platform.Scenes;
using Orvo.Platform.Tweening;
using R3;

/// <summary>
/// The character's expression, one group of face parts shown at a time: focused on the title and in play, joyful
/// at a clear and dizzy at a miss; each change of expression pops.
/// </summary>
public sealed class CharacterFace : Component
{
    public SceneObject? focused;

    public SceneObject? joyful;

    public SceneObject? dizzy;

    [Inject]
    private readonly IGamePhase _gamePhase = null!;

    /// <summary>The group on show.</summary>
    public SceneObject? Current { get; private set; }

    protected override void OnStart()
    {
        _gamePhase.ObservablePhase
            .Subscribe(this, static (phase, self) => self.Show(phase switch
            {
                GamePhase.Clear => self.joyful,
                GamePhase.Miss => self.dizzy,
                _ => self.focused,
            }))
            .AddTo(this);
    }

    private void Show(SceneObject? group)
    {
        if (group is null || group == Current)
        {
            return;
        }

        foreach (var candidate in new[] { focused, joyful, dizzy })
        {
            candidate?.SetActive(candidate == group);
        }

        if (Current is not null)
        {
            // A change of face pops: the new expression starts a little small and springs to its size.
            group.Transform.LocalScale = new System.Numerics.Vector3(0.6f);
            Engine.Tweens.Scale(group.Transform, System.Numerics.Vector3.One, 0.35f).SetEase(Ease.OutBack);
        }

        Current = group;
    }
}
