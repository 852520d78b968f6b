/*
 * Checks from two sides that sensors leave buildings alone yet still sense what they should. The
 * stage test runs whole games, notes each frame which buildings a character or tornado came near,
 * and demands that the others near a bot's tracker are still frozen in place. The tracker test
 * moves the player up to a bot in the real scene. The matrix test builds a bare physics scene with
 * one sensor and one other object, so that the layers and the trigger flag decide the outcome.
 */
using Constants;

namespace Whirlwind.Game.Tests.WholeGame;

/// <summary>
/// Sensing volumes (bots' enemy trackers, launchers' fields of view) sense characters and tornados but never count as a
/// body touching something: the shipped buildings that bots stand next to stay whole until a real body comes.
/// </summary>
public class SensorLayerTests
{
    // How close a character or tornado may come to a building's trigger box before the building counts as visited.
    private const float CharacterReach = 1.5f;
    /// <summary>
    /// Raising either reach excuses more buildings from the frozen check; if it excuses all the
    /// watched ones, the stage test fails at its last assertion.
    /// </summary>
    private const float TornadoReach = 4f;

    /// <summary>
    /// Holds a building with the state needed to judge it later. Start is filled on construction
    /// and runs parallel to Parts, so a Building must be made before the frames under test are run.
    /// </summary>
    private sealed class Building(DestructibleObject root, BoxCollider trigger, Item[] parts)
    {
        public DestructibleObject Root { get; } = root;
        public BoxCollider Trigger { get; } = trigger;
        public Item[] Parts { get; } = parts;
        public Vector3[] Start { get; } = parts.Select(p => p.Transform.Position).ToArray();
        public bool Visited { get; set; }

        /// <summary>Distance from a world point to the building's trigger box (0 inside).</summary>
        public float DistanceTo(Vector3 world)
        {
            var t = Trigger.Transform;
            // Multiplying by the scale turns local units back into world units along the box's own
            // axes, so a rotated or scaled box is measured properly.
            var local = (t.InverseTransformPoint(world) - Trigger.Center) * t.LossyScale;
            var half = Trigger.Size * t.LossyScale * 0.5f;
            // Axes on which the point lies within the box count as zero. With a box of size (4, 2,
            // 4) at scale 1 and a point 5 along X from its centre, the axes give 3, -1 and -2,
            // which clamp to (3, 0, 0), a distance of 3.
            var outside = Vector3.Max(Vector3.Abs(local) - half, Vector3.Zero);
            return outside.Length();
        }
    }

    private static List<Building> Buildings(GameSession g)
    {
        var list = new List<Building>();
        foreach (var d in g.Scene.FindAll<DestructibleObject>())
        {
            // Takes the active items that have a Rigidbody of their own, since the stage test
            // later reads IsKinematic from each part.
            var parts = d.SceneObject.GetComponentsInChildren<Item>(false).Where(i => i.GetComponent<Rigidbody>() is not null).ToArray();
            list.Add(new Building(d, d.GetComponent<BoxCollider>()!, parts));
        }
        return list;
    }

    /// <summary>
    /// Visited is set here and not cleared again, so a single near pass in one frame excuses a
    /// building for the rest of the test.
    /// </summary>
    private static void MarkVisits(GameSession g, List<Building> buildings)
    {
        // Looked up afresh on each call, because tornados come and go during play.
        var characters = g.Scene.FindAll<Entitys.Character>();
        var tornados = g.Scene.FindAll<Tornado>();
        foreach (var b in buildings)
        {
            foreach (var c in characters)
                if (b.DistanceTo(c.Transform.Position) <= CharacterReach) b.Visited = true;
            foreach (var t in tornados)
                if (b.DistanceTo(t.Transform.Position) <= TornadoReach) b.Visited = true;
        }
    }

    private static void Run(GameSession g, List<Building> buildings, double seconds)
    {
        // Steps frame by frame so that a body passing briefly is noticed; a check at the end of
        // the run alone would miss it.
        int frames = (int)Math.Round(seconds / GameSession.Frame);
        for (int i = 0; i < frames; i++)
        {
            g.Host.Step();
            MarkVisits(g, buildings);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Buildings_next_to_bots_stay_frozen_and_in_place_through_the_menu_and_play_until_a_body_comes(int stage)
    {
        using var g = new GameSession(seed: 11, presetSettings: () => StoredSettings.SetInt("CurrentLevel", stage));
        g.Host.Step(); // the stage loads on the first frame
        var buildings = Buildings(g);
        Assert.NotEmpty(buildings);

        // The buildings that some bot's tracker reaches at the start: these are the ones a sensor could knock loose.
        float trackerRadius = 0f;
        var watched = new List<Building>();
        foreach (var bot in g.Scene.FindAll<BotCharacter>())
        {
            var tracker = bot.GetComponentInChildren<EnemyTracker>(false)!;
            var sphere = tracker.GetComponent<SphereCollider>()!;
            trackerRadius = sphere.Radius;
            // The sphere's centre is moved to world space, because DistanceTo expects a world
            // point.
            var centre = tracker.Transform.TransformPoint(sphere.Center);
            // Two bots may reach the same building; the Contains test keeps it from being listed
            // and counted twice.
            foreach (var b in buildings)
                if (b.DistanceTo(centre) < sphere.Radius && !watched.Contains(b)) watched.Add(b);
        }
        Assert.True(watched.Count > 0, $"stage {stage}: some building stands within a tracker's {trackerRadius} units of a bot");

        Run(g, buildings, 3);
        g.Tap(g.ButtonOf<Components.UI.View.Screen.StartUIScreen>("StartButton"));
        Assert.True(g.RunUntil(() => g.GameManager.Status == GameStatus.GamePlay, 10), "play starts");
        Run(g, buildings, 2);

        int checkedBuildings = 0;
        foreach (var b in watched)
        {
            // A visited building may rightly have come loose, so it proves nothing about sensors.
            if (b.Visited) continue;
            checkedBuildings++;
            for (int i = 0; i < b.Parts.Length; i++)
            {
                var part = b.Parts[i];
                Assert.True(part.GetComponent<Rigidbody>()!.IsKinematic, $"stage {stage}: {b.Root.Name}/{part.Name} is still frozen");
                Assert.True(Vector3.Distance(b.Start[i], part.Transform.Position) < 1e-3f,
                    $"stage {stage}: {b.Root.Name}/{part.Name} stayed at {b.Start[i]}, is at {part.Transform.Position}");
            }
        }
        // Without this the test would pass with nothing checked whenever each watched building had
        // been visited.
        Assert.True(checkedBuildings > 0, $"stage {stage}: some building next to a bot saw no body come near it");
    }

    [Fact]
    public void A_bots_tracker_on_the_sensor_layer_still_senses_the_player_coming()
    {
        using var g = new GameSession(seed: 11);
        g.Host.Step();
        var bot = g.Scene.FindAll<BotCharacter>()[0];
        var tracker = bot.GetComponentInChildren<EnemyTracker>(false)!;
        // Rules out a tracker that holds the player from the start, which would make the last
        // assertion meaningless.
        Assert.False(tracker.HasTarget(g.Player));

        g.Player.Transform.Position = bot.Transform.Position + new Vector3(3f, 0.2f, 0f);
        g.Host.Step(3);

        Assert.True(tracker.HasTarget(g.Player), "the tracker senses the player three units away");
    }

    /// <summary>
    /// Records the name of whatever enters the object's trigger, one entry per event, so a repeated
    /// enter shows up as a second name.
    /// </summary>
    private sealed class EnterLog : Component
    {
        public readonly List<string> Names = new();
        protected override void OnTriggerEnter(Collider other) => Names.Add(other.SceneObject.Name);
    }

    [Theory]
    [InlineData((int)LayerConstants.Character, false, true)]
    [InlineData((int)LayerConstants.Tornado, true, true)]
    [InlineData((int)LayerConstants.Ground, false, false)]
    [InlineData(0, false, false)]                        // props and building parts
    [InlineData(0, true, false)]                         // a building's trigger box
    [InlineData((int)LayerConstants.Sensor, true, false)] // another bot's tracker
    public void Under_the_game_layer_matrix_a_sensor_meets_only_characters_and_tornados(int layer, bool isTrigger, bool sensed)
    {
        using var scene = new Scene();
        GameLayerMatrix.Apply(scene.Physics.Layers);
        var sensor = scene.CreateObject("Tracker");
        sensor.Layer = (int)LayerConstants.Sensor;
        sensor.AddComponent<SphereCollider>().Radius = 8f;
        sensor.GetComponent<SphereCollider>()!.IsTrigger = true;
        var sensorLog = sensor.AddComponent<EnterLog>();

        var other = scene.CreateObject("Other");
        other.Layer = layer;
        // Three units away is well inside the sensor's radius of 8, so the shapes overlap in each
        // case and distance cannot explain a missing event.
        other.Transform.Position = new Vector3(3f, 0f, 0f);
        var body = other.AddComponent<Rigidbody>();
        body.isKinematic = true;
        other.AddComponent<BoxCollider>().IsTrigger = isTrigger;
        var otherLog = other.AddComponent<EnterLog>();

        for (int i = 0; i < 3; i++) scene.Tick(0.02f);

        // The whole list is compared, so a sensed object must be reported exactly once over the
        // three ticks.
        Assert.Equal(sensed ? new[] { "Other" } : Array.Empty<string>(), sensorLog.Names);
        // What the sensor does not sense does not hear the sensor either (a building box never counts it as a touch).
        if (!sensed) Assert.Empty(otherLog.Names);
    }
}
