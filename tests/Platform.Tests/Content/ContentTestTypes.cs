/*
 * Supplies the components, data assets, installers and plain types that the content tests name in
 * JSON. The type registry finds them through the test assembly, and content files refer to types
 * and fields by these identifiers, so a rename must be carried into the files. The installers
 * leave traces in InstallRecorder and InstallMark, which the scene tests read back to check order.
 */
using System.Numerics;
using Orvo.Platform.Content;
using Orvo.Platform.Injection;
using Orvo.Platform.Rendering;
using Orvo.Platform.Scenes;

namespace Orvo.Platform.Tests.Content;

public enum Mode
{
    Forward,
    Back,
}

public interface ISpin
{
    float Rate { get; }
}

public sealed class Spinner : Component, ISpin
{
    public float rate;

    public float Rate => rate;
}

public sealed class Follower : Component
{
    public Transform? target;

    [Inject]
    private readonly Engine _engine = null!;

    public Engine InjectedEngine => _engine;
}

public abstract class MoverBase : Component
{
    /// <summary>
    /// Reflection on a derived type does not return private fields of its base, so filling this one
    /// needs a walk up the type hierarchy.
    /// </summary>
    [Configured]
    private readonly int _baseSecret = 0;

    public int BaseSecret => _baseSecret;
}

public sealed class CallAction
{
    public Component? target;
    public string method = "";
    public float delay;
}

public sealed class Mover : MoverBase
{
    public float speed;
    public int count;
    public long big;
    public string label = "";
    public Vector3 offset;
    public Color tint;
    public Mode mode;
    public List<int> steps = [];
    public float[] weights = [];
    public Transform? target;
    public SceneObject? other;
    public Spinner? spinner;
    public ISpin? spin;
    public TestSettings? settings;
    public ObjectTemplate? marker;
    public Spinner? nothing = null;
    public CallAction[] actions = [];

    [Configured]
    private readonly float _playTime = 0f;

    public float PlayTime => _playTime;
}

public sealed class TestSettings : DataAsset
{
    public int lives;
    public ObjectTemplate? marker;
    public Color colour;
}

public sealed class OtherAsset : DataAsset;

public sealed class InstallRecorder : Component
{
    public List<string> Calls { get; } = [];
}

public sealed class RecordingInstaller : Component, IInstaller
{
    public string label = "";
    public InstallRecorder? recorder;

    /// <summary>
    /// The list order records the order in which installers ran. The recorder has to be assigned by
    /// content first, as null throws here.
    /// </summary>
    public void InstallBindings(Binder binder) => recorder!.Calls.Add(label);
}

public sealed class InstallMark(string label)
{
    public string Label { get; } = label;

    public List<string> Events { get; } = [];
}

public sealed class MarkInitializer : IInitializable
{
    [Inject]
    private readonly InstallMark _mark = null!;

    public void Initialize() => _mark.Events.Add("initialize");
}

public sealed class MarkInstaller : DataAsset, IInstaller
{
    public string label = "";

    public void InstallBindings(Binder binder)
    {
        // Binding one instance lets MarkInitializer and InstallProbe write to the same Events
        // list, which makes their relative order visible.
        binder.BindInstance(new InstallMark(label));
        binder.BindCached<MarkInitializer>();
    }
}

public sealed class InstallProbe : Component
{
    [Inject]
    private readonly InstallMark _mark = null!;

    public InstallMark Mark => _mark;

    protected override void OnCreate() => _mark.Events.Add("create");
}

/// <summary>
/// Twin exists here and in Second with the same simple name but different full names, which gives
/// the registry an ambiguous case.
/// </summary>
public static class First
{
    public sealed class Twin : Component;
}

public static class Second
{
    public sealed class Twin : Component;
}
