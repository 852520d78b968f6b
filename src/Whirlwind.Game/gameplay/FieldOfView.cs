using System.Numerics;
using Entitys;
using Extensions;
using Infrastructure.System;
using Whirlwind.Engine;

/// <summary>
/// A launcher's sensor: a flat fan-shaped cone in the object's horizontal plane, built at start as a mesh and
/// used as a convex trigger. Characters inside it are the launcher's possible targets; they leave the set when
/// they leave the cone, when a tornado catches them or when they die.
/// </summary>
public class FieldOfView : Component
{
    [SerializeField] private bool isRuntimeConfigure = false;
    [SerializeField] private float direction = 0f;
    [SerializeField] private float radian = 0f;
    [SerializeField] private Vector3 origin = Vector3.Zero;
    [SerializeField] private float shiftAngle = 0f;
    [SerializeField] private int rayCount = 0;
    [SerializeField] private float viewDistance = 0f;

    // Insertion-ordered: the first target in is the first one shot at. A handful of characters at most.
    private List<Target>? _aimFromFieldOfView;

    /// <summary>The cone mesh, built on the first frame (and on every frame in the tuning mode).</summary>
    public Mesh? Mesh { get; private set; }

    /// <summary>The mesh holder that shows the cone while visualization is on.</summary>
    public MeshFilter? MeshFilter { get; private set; }

    /// <summary>True when a target is in the cone.</summary>
    public bool HashNext() => _aimFromFieldOfView is { Count: > 0 };

    /// <summary>The first target in the cone; only call it when <see cref="HashNext"/> is true.</summary>
    public Target GetNextTarget() => _aimFromFieldOfView![0];

    /// <summary>Shows the cone (handing the current mesh to a mesh holder on this object) or hides it (destroying that holder).</summary>
    public void SetVisualizationEnabled(bool shouldShowVisualization)
    {
        if (shouldShowVisualization)
        {
            var filter = LiveMeshFilter();
            if (!filter.IsPresent()) filter = SceneObject.AddComponent<MeshFilter>();
            MeshFilter = filter;
            filter!.Mesh = Mesh;
        }
        else if (MeshFilter.IsPresent())
        {
            Destroy(MeshFilter);
        }
    }

    // A holder hidden earlier this frame stays until the frame ends; it must not be handed the cone again.
    private MeshFilter? LiveMeshFilter()
    {
        var components = SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is MeshFilter f && f.IsPresent() && !f.IsDestructionPending) return f;
        return null;
    }

    /// <summary>First-frame hook: the empty target set, the ray length, the cone, then the two subscriptions.</summary>
    protected override void Start()
    {
        _aimFromFieldOfView = new List<Target>();
        viewDistance *= direction;
        CreateFieldOfView();
        // The character may have switched the cone on before it existed (its first frame runs before ours);
        // show the cone it asked for instead of an empty holder.
        if (MeshFilter.IsPresent() && !MeshFilter!.IsDestructionPending && MeshFilter.Mesh is null) MeshFilter.Mesh = Mesh;
        GameEventsSystem<BaseRadius.Event, Item>.Instance.Subscribe(BaseRadius.Event.ItemEntersTornado, TryToRemoveTarget);
        GameEventsSystem<Character.Event, Character>.Instance.Subscribe(Character.Event.Death, TryToRemoveTarget);
    }

    /// <summary>Frame tick: in the tuning mode the cone is rebuilt every frame so that changed settings show at once.</summary>
    protected override void Update()
    {
        if (isRuntimeConfigure) CreateFieldOfView();
    }

    // A shown cone keeps the mesh it was handed; only the trigger follows a rebuild.
    private void CreateFieldOfView()
    {
        DebugLog.Info("Created new FOV Mesh");
        Mesh = DrawConeMeshView();
        CreateFieldOfViewCollider(Mesh);
    }

    // A fan of rayCount slices from shiftAngle down to shiftAngle - radian; each triangle is the apex and two
    // neighbouring rim vertices in the order of decreasing angle.
    private Mesh DrawConeMeshView()
    {
        int n = rayCount;
        if (n < 0) throw new InvalidOperationException(FormattableString.Invariant($"FieldOfView on '{Name}': rayCount must not be negative (it is {n})."));
        var vertices = new Vector3[n + 2];
        var uv = new Vector2[n + 2];
        var triangles = new int[3 * n];
        vertices[0] = origin;
        float step = radian / n;
        float angle = shiftAngle;
        int t = 0;
        for (int i = 1; i <= n + 1; i++)
        {
            vertices[i] = origin + VectorExtension.GetHorizontalVectorFromAngle(angle) * viewDistance;
            if (i >= 2)
            {
                triangles[t++] = 0;
                triangles[t++] = i - 1;
                triangles[t++] = i;
            }
            angle -= step;
        }
        var mesh = new Mesh();
        mesh.SetVertices(vertices);
        mesh.SetUVs(uv);
        mesh.SetTriangles(triangles);
        return mesh;
    }

    private void CreateFieldOfViewCollider(Mesh mesh)
    {
        var trigger = GetComponent<MeshCollider>();
        if (!trigger.IsPresent()) trigger = SceneObject.AddComponent<MeshCollider>();
        trigger!.convex = true;
        trigger.IsTrigger = true;
        trigger.SetConvexPoints(mesh.Vertices);
    }

    /// <summary>Trigger enter: a character comes into the cone, unless a tornado is carrying it.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        var obj = other.SceneObject;
        var item = obj.GetComponent<Item>();
        if (item.IsPresent() && item!.IsRotating) return;
        var target = obj.GetComponent<Target>();
        if (target.IsPresent() && !_aimFromFieldOfView!.Contains(target!)) _aimFromFieldOfView.Add(target!);
    }

    /// <summary>Trigger exit: a character leaves the cone.</summary>
    protected override void OnTriggerExit(Collider other)
    {
        var target = other.SceneObject.GetComponent<Target>();
        if (target.IsPresent()) RemoveAimFromFieldOfView(target!);
    }

    // Caught items and dead characters: whatever target sits on their object leaves the set.
    private void TryToRemoveTarget(Component component)
    {
        var target = component.SceneObject.GetComponent<Target>();
        if (target.IsPresent()) RemoveAimFromFieldOfView(target!);
    }

    private void RemoveAimFromFieldOfView(Target target) => _aimFromFieldOfView?.Remove(target);
}
