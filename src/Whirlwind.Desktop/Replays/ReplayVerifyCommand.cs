using System.Diagnostics;
using System.Globalization;
using Whirlwind.Engine;

namespace Whirlwind.Desktop.Replays;

/// <summary><c>--replay FILE --headless --verify</c>: plays a replay without a window as fast as it goes and checks every stored world hash.</summary>
internal static class ReplayVerifyCommand
{
    /// <summary>Exit code when a hash differs.</summary>
    public const int Differs = 1;

    /// <summary>Exit code when the file is refused (unreadable, damaged, truncated or of another version).</summary>
    public const int Refused = 2;

    public static int Run(string path)
    {
        GameContent.Register();
        Whirlwind.Engine.Replay replay;
        try
        {
            replay = ReplayReader.Read(path);
            replay.RequireGame(GameVersion.Text, ContentFingerprint.Of());
        }
        catch (ReplayFileException e)
        {
            Console.Error.WriteLine($"Whirlwind: {e.Message}.");
            return Refused;
        }

        var clock = Stopwatch.StartNew();
        ReplayMismatch? mismatch;
        int checkedHashes;
        try
        {
            using var run = new ReplayRun(replay, GameReplay.WorldHashOf);
            run.RunToEnd();
            mismatch = run.FirstMismatch;
            checkedHashes = run.HashesChecked;
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine($"Whirlwind: replay {path} cannot be played: {e.Message}");
            return Refused;
        }
        clock.Stop();

        var played = string.Create(CultureInfo.InvariantCulture,
            $"{replay.TickCount} ticks ({replay.Seconds:F1} s of play) in {clock.Elapsed.TotalSeconds:F2} s");
        var ending = replay.Closed ? "" : "; the game was cut short and its replay ends where it stopped";
        if (mismatch is { } first)
        {
            Console.WriteLine($"Replay {path}: differs at {first} ({played}{ending}).");
            return Differs;
        }
        Console.WriteLine($"Replay {path}: all {checkedHashes} world hashes match ({played}{ending}).");
        return 0;
    }
}
