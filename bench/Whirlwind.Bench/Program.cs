using Whirlwind.Bench;

// The composition root: content names the game's classes.
Content.RegisterAssembly(typeof(Managers.GameManager).Assembly);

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

// Long runs of the whole game with options of their own; never part of the default run, only by name.
var commands = new (string Name, Func<string[], int> Run)[]
{
    ("soak", SoakBench.Run),
    ("playtest", PlaytestBench.Run),
    ("fight", FightBench.Run),
    ("scale", ScaleBench.Run),
};

if (args.Length > 0)
{
    var command = commands.FirstOrDefault(c => c.Name == args[0]);
    if (command.Run is not null)
    {
        try
        {
            return command.Run(args[1..]);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
    }
}

var wanted = args.Length == 0 ? benches.Select(b => b.Name).ToArray() : args;
foreach (var name in wanted)
{
    var bench = benches.FirstOrDefault(b => b.Name == name);
    if (bench.Run is null)
    {
        Console.Error.WriteLine($"Unknown benchmark '{name}'. Known: {string.Join(", ", benches.Select(b => b.Name))}; "
            + $"by name only, with options: {string.Join(", ", commands.Select(c => c.Name))}");
        return 2;
    }
    Console.WriteLine($"== {name}");
    bench.Run();
}
return 0;
