namespace Whirlwind.Engine.Tests.ContentLoading; // not ".Content": that would hide the engine's Content class

// Component and asset classes the content tests name from JSON. Content finds public classes only.

public enum Mood { Calm, Windy, Stormy }

[Flags]
public enum Sides { None = 0, Left = 1, Right = 2 }

[Serializable]
public struct Span
{
    public float from;
    public float to;
}

[Serializable]
public class Waypoint
{
    public string label = "wp";
    public Vector3 at;
    public Transform? anchor;
}

/// <summary>One field of every value kind, with construction defaults that differ from the type defaults.</summary>
public class KindBag : Component
{
    public int count = 3;
    public float speed = 1.5f;
    public double precise;
    public long big;
    public byte small;
    public uint unsigned;
    public bool flag;
    public string text = "default";
    public string? nothing = "x";
    public Mood mood = Mood.Windy;
    public Sides sides;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    public Quaternion q = Quaternion.Identity;
    public Color tint = Color.White;
    public int[] numbers = { 1 };
    public List<string> words = new();
    public List<Vector3> points = new();
    public Span span = new() { from = 1, to = 2 };
    public Waypoint waypoint = new();
    public List<Waypoint> route = new();
    public Dictionary<string, float> weights = new();
    public int? maybe;
    public int type;
    [SerializeField] private int _hidden = 4;
    private int _notAuthored = 6;

    public int Hidden => _hidden;
    public int NotAuthored => _notAuthored;
}

public interface IMarker { }

public class Marker : Component, IMarker { }

/// <summary>References of every kind.</summary>
public class LinkBag : Component
{
    public Transform? target;
    public SceneObject? obj;
    public KindBag? bag;
    public Component? any;
    public LinkBag? peer;
    public List<Transform> many = new();
    public KindBag[] bags = Array.Empty<KindBag>();
    public SceneObject? prefab;
    public KindBag? prefabBag;
    public TestPaint? paint;
    public IMarker? marker;
}

/// <summary>Notes what its creation hook saw, to show hooks run only once the whole tree is bound.</summary>
public class WakeWatcher : Component
{
    public LinkBag? partner;
    public int awakes;
    public int partnerBagsSeen = -1;

    protected internal override void Awake()
    {
        awakes++;
        partnerBagsSeen = partner is null ? -2 : partner.bags.Length;
    }
}

/// <summary>Derives state from its authored fields after loading.</summary>
public class LoadedHook : Component, IContentLoaded
{
    public int size;
    public int derived;
    public int calls;

    public void OnContentLoaded()
    {
        if (size < 0) throw new ArgumentException("size must not be negative");
        calls++;
        derived = size * 2;
    }
}

public class TestPaint : Asset, IContentLoaded
{
    public Color color = Color.Black;
    public float gloss = 0.25f;
    public TestPaint? fallback;
    public SceneObject? sample;
    public int loadedCalls;

    public void OnContentLoaded() => loadedCalls++;
}

public class TestShape : Asset
{
    public int corners;
}
