using System.Globalization;
using Whirlwind.Game.Tests.WholeGame;

/// <summary>
/// Lets a test replay a seeded game in a fresh process: run this assembly with DOTNET_STARTUP_HOOKS pointing at it and
/// WW_SEEDED_GAME="seed stage seconds bots items outputFile"; the hook plays the game, writes one hash per line and exits.
/// Without the variable it does nothing.
/// </summary>
internal static class StartupHook
{
    public const string Variable = "WW_SEEDED_GAME";

    public static void Initialize()
    {
        var request = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(request)) return;
        var parts = request.Split(' ', 6);
        int seed = int.Parse(parts[0], CultureInfo.InvariantCulture);
        int stage = int.Parse(parts[1], CultureInfo.InvariantCulture);
        double seconds = double.Parse(parts[2], CultureInfo.InvariantCulture);
        int bots = int.Parse(parts[3], CultureInfo.InvariantCulture);
        int items = int.Parse(parts[4], CultureInfo.InvariantCulture);
        var hashes = SeededGame.Play(seed, stage, seconds, bots, items);
        File.WriteAllLines(parts[5], hashes.Select(h => h.ToString(CultureInfo.InvariantCulture)));
        Environment.Exit(0);
    }
}
