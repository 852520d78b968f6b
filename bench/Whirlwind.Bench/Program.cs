using Whirlwind.Bench;

// Headless benchmarks. Each prints its own figures; run one by name or all of them.
var benches = new (string Name, Action Run)[]
{
    ("core", CoreBench.Run),
    ("content", ContentBench.Run),
    ("physics", PhysicsBench.Run),
    ("navigation", NavigationBench.Run),
    ("gameplay", GameplayBench.Run),
    ("bots", BotsBench.Run),
};

var wanted = args.Length == 0 ? benches.Select(b => b.Name).ToArray() : args;
foreach (var name in wanted)
{
    var bench = benches.FirstOrDefault(b => b.Name == name);
    if (bench.Run is null)
    {
        Console.Error.WriteLine($"Unknown benchmark '{name}'. Known: {string.Join(", ", benches.Select(b => b.Name))}");
        return 2;
    }
    Console.WriteLine($"== {name}");
    bench.Run();
}
return 0;
