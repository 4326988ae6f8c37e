using System.Text.Json;
using Orvo.Platform.Scenes;

namespace Orvo.Platform.Content;

/// <summary>
/// One scene or template file as the loader builds it, held dormant: templates instantiated, overrides applied,
/// fields set and references resolved, but no component created, started or injected. Content rules read the
/// built objects and components, and name what they find by the file and JSON path it was written at.
/// </summary>
public sealed class InspectedScene : IDisposable
{
    private readonly Scene _scene;
    private readonly BuildOrigins _origins;

    internal InspectedScene(Scene scene, string file, JsonElement root, BuildOrigins origins)
    {
        _scene = scene;
        File = file;
        Root = root;
        _origins = origins;
    }

    /// <summary>The file relative to the content folder (<c>scenes/Stage1.json</c>).</summary>
    public string File { get; }

    /// <summary>The file as read, for the top-level keys other readers own (a stage's solution).</summary>
    public JsonElement Root { get; }

    /// <summary>Every object built from the file, those inside template instances included.</summary>
    public IReadOnlyList<SceneObject> Objects => _origins.Objects;

    /// <summary>The JSON path <paramref name="obj"/> was written at: <c>$.objects[3]</c>, or <c>$.objects[3](template Name)[5]</c> inside a template instance.</summary>
    public string PathOf(SceneObject obj) => _origins.PathOf(obj) ?? "$.objects";

    /// <summary>The JSON path of the component's declaration; its object's path when it has none of its own.</summary>
    public string PathOf(Component component) => _origins.PathOf(component) ?? PathOf(component.Owner);

    /// <summary>True when <paramref name="obj"/> was written inside a template (the template's own file answers for it), not in this file.</summary>
    public bool IsFromTemplate(SceneObject obj) => _origins.TemplateOf(obj) is not null;

    /// <summary>Every component of type <typeparamref name="T"/>, enabled or not, on active or inactive objects, in file order.</summary>
    public IEnumerable<T> Components<T>()
        where T : class =>
        Objects.SelectMany(o => o.Components.OfType<T>());

    /// <summary>The screen the scene's cameras project onto; set its resolution to look at the scene on another screen.</summary>
    public Rendering.Screen Screen => _scene.Engine.Screen;

    /// <summary>The first object named <paramref name="name"/>, in file order.</summary>
    public SceneObject? FindByName(string name) => Objects.FirstOrDefault(o => o.Name == name);

    /// <summary>True when <paramref name="obj"/> and all its parents are active as the file leaves them.</summary>
    public static bool ActiveAtLoad(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (!t.Owner.ActiveSelf)
            {
                return false;
            }
        }

        return true;
    }

    public void Dispose()
    {
        foreach (var root in _scene.RootObjects.ToArray())
        {
            _scene.Engine.Lifecycle.DestroyNow(root);
        }
    }
}
