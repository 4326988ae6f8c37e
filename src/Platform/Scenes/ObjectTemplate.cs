namespace Orvo.Platform.Scenes;

/// <summary>A reusable object hierarchy (the character rig, a marker, a dialog) that can be instantiated into a scene.</summary>
public abstract class ObjectTemplate
{
    public abstract string Name { get; }

    /// <summary>Creates the template's objects under <paramref name="parent"/> (or as a root) and returns the top object.</summary>
    protected internal abstract SceneObject Build(Scene scene, Transform? parent);
}
