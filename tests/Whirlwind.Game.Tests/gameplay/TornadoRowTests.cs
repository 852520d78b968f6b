/*
 * Plays whole captures with the shipped templates, loaded from the Content folder beside the test
 * binaries. One test sends a tornado down a line of nine obstacles, samples them from a callback
 * while the host runs, and then compares the samples with the fixture's Entered and Exited records
 * and the owner's score. The other places a crate on a tornado shortly before its timeToLiving
 * runs out and checks that both are gone afterwards. Content.Root is set before the first
 * LoadTemplate call, and both tests end by requiring an error log without entries.
 */
namespace Whirlwind.Game.Tests.gameplay;

/// <summary>The shipped tornado template fired along a row of the shipped obstacles.</summary>
public class TornadoRowTests
{
    /// <summary>
    /// Score is what each obstacle should add to the owner: 3 × 2 + 3 × 4 + 3 × 0 = 18 for the row.
    /// The zero-score ones must still be caught and released like the rest.
    /// </summary>
    private static readonly (string Template, int Score)[] Row =
    {
        ("Crate", 2), ("Barrel", 2), ("TrafficCone", 2), ("Rock", 4), ("Tree", 4), ("Bench", 4), ("Boulder", 0), ("Pine", 0), ("Van", 0),
    };

    [Fact]
    public void A_tornado_along_a_row_of_obstacles_catches_spins_pulls_shrinks_lifts_and_destroys_each_and_credits_its_owner()
    {
        Content.Root = Path.Combine(AppContext.BaseDirectory, "Content");
        using var f = new CaptureFixture(seed: 11);
        var items = new List<Item>();
        for (int i = 0; i < Row.Length; i++)
        {
            // Places run from z = 2.5 for the first to 2.5 + 2.2 × 8 = 20.1 for the last, so the
            // tornado reaches them one after another.
            var copy = EngineObject.Instantiate(Content.LoadTemplate("Templates/Obstacles/" + Row[i].Template), new Vector3(0, 0, 2.5f + 2.2f * i), Quaternion.Identity);
            items.Add(copy.GetComponent<Item>()!);
        }
        var template = Content.LoadTemplate("Templates/Tornado");
        var copyOfTornado = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var tornado = copyOfTornado.GetComponent<Tornado>()!;
        tornado.UpdateColor(new Color(0.9f, 0.3f, 0.3f, 0.6f));
        tornado.UpdateParameters(new ProgressTornado(Vector3.One, 1.2f, 0f, 9f), f.Owner);
        var radius = tornado.GetComponentInChildren<BaseRadius>()!;

        // Follow each item from its capture: where it started, and how it fared while held.
        var start = items.ToDictionary(i => i, i => (Position: i.Transform.Position, Scale: i.Transform.LossyScale.X, Yaw: i.Transform.Rotation));
        var heldFrames = items.ToDictionary(i => i, _ => 0);
        var risen = new HashSet<Item>();
        var shrunk = new HashSet<Item>();
        var spun = new HashSet<Item>();
        var pulled = new HashSet<Item>();
        var effects = new HashSet<ParticleSystem>();
        // The callback both takes the samples and decides when to stop: it returns true once no
        // item is present any more.
        f.Host.RunUntil(() =>
        {
            foreach (var item in items)
            {
                if (!item.IsPresent() || !item.IsRotating) continue;
                heldFrames[item]++;
                var p = item.Transform.Position;
                var c = radius.Transform.Position;
                if (p.Y > start[item].Position.Y + 0.5f) risen.Add(item);
                if (item.Transform.LossyScale.X < start[item].Scale * 0.7f) shrunk.Add(item);
                // The dot of two unit quaternions is the cosine of half the angle between them,
                // and Abs treats q and -q as the same rotation. Below 0.95 means turned by more
                // than about 36 degrees.
                if (MathF.Abs(Quaternion.Dot(item.Transform.Rotation, start[item].Yaw)) < 0.95f) spun.Add(item);
                // Distance is measured on the ground plane, so lifting does not count against it.
                // The first 40 held frames are left out, so nearness to the axis has to occur
                // later in the hold.
                if (heldFrames[item] > 40 && new Vector2(p.X - c.X, p.Z - c.Z).Length() < 0.6f) pulled.Add(item);
            }
            // The same effect is found again on later samples; the set keeps it once, so its size
            // counts distinct effects.
            foreach (var e in f.Scene.FindAll<ParticleSystem>()) effects.Add(e);
            return items.All(i => !i.IsPresent());
        }, 12);

        Assert.Equal(items.ToHashSet(), f.Entered.ToHashSet()); // every one caught, once
        Assert.Equal(items.Count, f.Entered.Count);
        Assert.Equal(items.Count, f.Exited.Distinct().Count());
        Assert.Equal(items.Count, f.Exited.Count);      // each released once
        Assert.All(items, i => Assert.True(heldFrames[i] >= 100, $"{i.Name} held {heldFrames[i]} frames"));
        // Filtering keeps the row's order, so the lists are equal only if no item is missing from
        // the set, and a failure shows which one is.
        Assert.Equal(items, items.Where(risen.Contains));
        Assert.Equal(items, items.Where(shrunk.Contains));
        Assert.Equal(items, items.Where(spun.Contains));
        Assert.Equal(items, items.Where(pulled.Contains));
        Assert.Equal(items.Count, effects.Count);       // one effect each
        Assert.Equal(Row.Sum(r => r.Score), f.Owner.availableScore);
        Assert.Empty(f.Log.Errors);
    }

    [Fact]
    public void The_shipped_tornado_goes_by_itself_and_takes_what_it_still_holds_with_it()
    {
        Content.Root = Path.Combine(AppContext.BaseDirectory, "Content");
        using var f = new CaptureFixture(seed: 3);
        var template = Content.LoadTemplate("Templates/Tornado");
        var copy = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var tornado = copy.GetComponent<Tornado>()!;
        tornado.UpdateParameters(new ProgressTornado(Vector3.One, 1.2f, 0f, 2f), f.Owner);
        // Caught late in the tornado's life, so it is still held when the tornado ends.
        f.Host.RunFor(copy.GetComponent<TimeToDie>()!.timeToLiving - 1.0);
        // Placed at the tornado's current position, the crate is within reach at once, so two
        // steps are enough for it to be rotating.
        var crate = EngineObject.Instantiate(Content.LoadTemplate("Templates/Obstacles/Crate"), tornado.Transform.Position, Quaternion.Identity).GetComponent<Item>()!;
        f.Host.Step(2);
        Assert.True(crate.IsRotating);

        // About one second of life was left, so 2.5 seconds runs well past the end.
        f.Host.RunFor(2.5);

        Assert.False(copy.IsPresent());
        Assert.False(crate.IsPresent());
        // The crate still passes through Exited, once, and its 2 points still reach the owner
        // although the tornado ended first.
        Assert.Equal(new[] { crate }, f.Exited);
        Assert.Equal(2, f.Owner.availableScore);
        Assert.Empty(f.Log.Errors);
    }
}
