/*
 * Runs the pairings of six hooks with three victims, eighteen cases, against one object that
 * carries four counting components. The second component is told in which hook to strike and whom
 * to destroy; the object then joins a scene, which is stepped until that hook has run. Afterwards
 * the victim must be gone from the object, and the other counters must have seen the hook once.
 */
using Whirlwind.Engine.Tests.PhysicsTests;

namespace Whirlwind.Engine.Tests.Core;

/// <summary>A component destroyed at once inside a hook, by itself or by a sibling, leaves the other siblings' hooks intact.</summary>
public sealed class ImmediateDestructionTests : IDisposable
{
    public enum HookKind { Awake, OnEnable, Start, Update, TriggerEnter, CollisionEnter }

    public enum Victim { Self, Next, Previous }

    /// <summary>
    /// xUnit makes a new instance for each case and disposes it afterwards, so the static layer
    /// settings are reset between cases.
    /// </summary>
    public void Dispose() => PhysicsLayers.Reset();

    /// <summary>Counts the hooks it receives; the saboteur among them destroys its victim at once in one hook, the first time.</summary>
    private sealed class HookCounter : Component
    {
        public readonly Dictionary<HookKind, int> Counts = new();
        public HookKind? DestroyIn;
        public HookCounter? VictimOf;

        private void Note(HookKind hook)
        {
            Counts[hook] = Counts.GetValueOrDefault(hook) + 1;
            if (DestroyIn != hook || VictimOf is null) return;
            var victim = VictimOf;
            // Cleared before the call, so a hook that runs again, even from within
            // DestroyImmediate, can't strike twice.
            VictimOf = null;
            DestroyImmediate(victim);
        }

        protected internal override void Awake() => Note(HookKind.Awake);
        protected internal override void OnEnable() => Note(HookKind.OnEnable);
        protected internal override void Start() => Note(HookKind.Start);
        protected internal override void Update() => Note(HookKind.Update);
        protected internal override void OnTriggerEnter(Collider other) => Note(HookKind.TriggerEnter);
        protected internal override void OnCollisionEnter(Collision collision) => Note(HookKind.CollisionEnter);
    }

    public static TheoryData<HookKind, Victim> Cases()
    {
        var data = new TheoryData<HookKind, Victim>();
        foreach (var hook in Enum.GetValues<HookKind>())
            foreach (var victim in Enum.GetValues<Victim>())
                data.Add(hook, victim);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_surviving_sibling_gets_the_hook_exactly_once(HookKind hook, Victim victim)
    {
        using var scene = new Scene();
        var obj = new SceneObject("Subject");
        switch (hook)
        {
            case HookKind.TriggerEnter:
                // A kinematic trigger resting in the ground senses it on the first step.
                scene.Ground();
                obj.Transform.Position = new Vector3(0, 0.2f, 0);
                obj.AddComponent<Rigidbody>().IsKinematic = true;
                obj.AddComponent<SphereCollider>().IsTrigger = true;
                break;
            case HookKind.CollisionEnter:
                // A box dropped just above the ground lands on it.
                scene.Ground();
                obj.Transform.Position = new Vector3(0, 0.6f, 0);
                obj.AddComponent<Rigidbody>();
                obj.AddComponent<BoxCollider>();
                break;
        }
        // The saboteur at index 1 has neighbours on both sides: index 0 comes before it in the
        // hook round, index 2 after it, and index 3 shows whether a removal makes the round skip
        // or repeat someone further on.
        var counters = new HookCounter[4];
        for (int i = 0; i < counters.Length; i++) counters[i] = obj.AddComponent<HookCounter>();
        var saboteur = counters[1];
        // Must be set before the object joins the scene, because Awake and OnEnable already run
        // inside scene.Add.
        saboteur.DestroyIn = hook;
        var destroyed = victim switch { Victim.Self => counters[1], Victim.Next => counters[2], _ => counters[0] };
        saboteur.VictimOf = destroyed;

        scene.Add(obj);
        // One frame reaches Start and Update, and a second would push the Update count past 1.
        // Contacts get 15 frames to arise, and their enter hooks must still count 1 at the end.
        int frames = hook switch
        {
            HookKind.Awake or HookKind.OnEnable => 0,
            HookKind.Start or HookKind.Update => 1,
            _ => 15,
        };
        scene.Step(frames);

        Assert.True(destroyed.IsDestroyed, "the victim was destroyed inside the hook");
        for (int i = 0; i < counters.Length; i++)
        {
            // The victim's own count depends on the case: a previous sibling may have had the hook
            // before it went, a next one not.
            if (ReferenceEquals(counters[i], destroyed)) continue;
            Assert.True(counters[i].Counts.GetValueOrDefault(hook) == 1,
                $"counter {i} got {hook} {counters[i].Counts.GetValueOrDefault(hook)} times");
        }
        Assert.DoesNotContain(destroyed, obj.Components);
    }
}
