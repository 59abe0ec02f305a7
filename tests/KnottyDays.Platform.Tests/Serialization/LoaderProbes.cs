using System.Numerics;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Storage;

namespace KnottyDays.Platform.Tests.Serialization;

public enum ProbeMood
{
    Calm,
    Angry,
    Sleepy,
}

/// <summary>A plain asset type the tests register a resource loader for.</summary>
public sealed class ProbeAsset(string path)
{
    public string Path { get; } = path;
}

[Serializable]
public sealed class ProbeSettings
{
    public float Speed = 1f;
    public List<Vector2> Points = [];
}

public struct ProbeWaypoint
{
    public Vector3 At;
    public float Wait;
}

/// <summary>A value-or-variable setting: a constant or the name of a variable.</summary>
public sealed class ProbeSetting<T>
{
    public T? Constant { get; set; }

    public string? Variable { get; set; }
}

/// <summary>A component with one field of every kind the scene files can set.</summary>
public sealed class LoaderProbe : Behaviour
{
    public int Count;
    public long Big;
    public float Speed;
    public double Ratio;
    public bool Flag;
    public string Label = "default";
    public string? Nothing = "set";
    public ProbeMood Mood;
    public Vector2 Size;
    public Vector3 Offset;
    public Quaternion Turn = Quaternion.Identity;
    public Color Tint;
    public List<int> Numbers = [];
    public string[] Words = [];
    public ProbeSettings Settings = new();
    public ProbeWaypoint Home;
    public List<ProbeWaypoint> Route = [];
    public SceneObject? Target;
    public Transform? Anchor;
    public LoaderProbe? Peer;
    public Behaviour? AnyBehaviour;
    public List<SceneObject?> Targets = [];
    public ProbeAsset? Picture;
    public ProbeSetting<float>? Volume;

    [SerializeField]
    private int hidden = -1;

    [NonSerialized]
    public int NotSaved;

    public int Hidden => hidden;

    public int Level { get; set; }

    /// <summary>What the creation callback saw: proves fields are set before components start.</summary>
    public string SeenAtCreate { get; private set; } = string.Empty;

    protected internal override void OnCreate() => SeenAtCreate = $"{Label}/{Peer?.Label}";
}

public sealed class OtherProbe : Behaviour
{
    public int Value;
}

/// <summary>A transform subclass, as the UI toolkit's rectangle transform will be.</summary>
public sealed class ProbeTransform : Transform
{
    public Vector2 SizeDelta;
}

/// <summary>A component whose own code fails while a file loads.</summary>
public sealed class FaultyProbe : Behaviour
{
    public float Big;

    protected internal override void OnDeserialized() => throw new InvalidOperationException("sprite sheet missing");
}

/// <summary>An asset type that registers its loader when first touched, as engine asset types do.</summary>
public sealed class SelfRegisteringAsset
{
    static SelfRegisteringAsset() => Resources.RegisterLoader(path => new SelfRegisteringAsset { Path = path });

    public string Path { get; private init; } = string.Empty;
}

public sealed class SelfRegisteringHolder : Behaviour
{
    public SelfRegisteringAsset? Clip;
}
