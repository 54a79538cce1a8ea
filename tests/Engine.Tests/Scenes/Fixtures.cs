using System.Numerics;

namespace Schoolyard.Engine.Tests;

public enum Mood { Calm, Angry }

/// <summary>A plain record nested in a component, as level tables are.</summary>
public sealed class Step
{
    public float Time;
    public EventList OnEvent = new();
}

/// <summary>A component with one field of every kind scene data can set.</summary>
public sealed class Everything : Component
{
    public int Count;
    public float Speed;
    public double Weight;
    public bool Flag;
    public string Label = "";
    public Mood Mood;
    public Vector3 Offset;
    public Color Tint;
    public int[] Numbers = [];
    public List<string> Words = new();
    public Step[] Steps = [];
    public SceneObject? Other;
    public Transform? Spot;
    public TextLabel? Text;
    public Component? AnyComponent;
    public SceneObject? Template;
    public AudioClip? Sound;
    public EventList OnFire = new();

    [SceneField] private string secret = "";
    public string Secret => secret;

    public int Received;
    public string? ReceivedText;
    public SceneObject? ReceivedObject;
    public void Take(int value) => Received = value;
    public void Take(string value) => ReceivedText = value;
    public void TakeObject(SceneObject value) => ReceivedObject = value;
    public void Bump() => Received++;
}

/// <summary>A component with references the code cannot do without, beside optional ones.</summary>
public sealed class Wired : Component
{
    public SceneObject Target = null!;
    public Transform? Optional;
    public List<Transform> Points = new();
    public Leg[] Legs = [];
}

/// <summary>A record in data with one required and one optional reference.</summary>
public sealed class Leg
{
    public Transform At = null!;
    public Transform? Maybe;
}

/// <summary>A settings asset with numbers, as tuning tables are.</summary>
public sealed class Tuning : SettingsAsset
{
    public float Gain;
    public Vector3 Offset;
}
