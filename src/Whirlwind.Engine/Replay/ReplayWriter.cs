namespace Whirlwind.Engine;

/// <summary>Writes a whole replay anew, as a tool that trims or edits one does; the game's own games are written by <see cref="ReplayRecorder"/>.</summary>
public static class ReplayWriter
{
    /// <summary>Writes <paramref name="replay"/> (its ticks, hashes and round starts; closed) to a new file at <paramref name="path"/>, under <paramref name="header"/> when one is given.</summary>
    public static void Write(Replay replay, string path, ReplayHeader? header = null)
    {
        using var recorder = new ReplayRecorder(path, header ?? replay.Header, _ => 0);
        int nextHash = 0, nextRound = 0;
        for (int tick = 0; tick < replay.TickCount; tick++)
        {
            recorder.BeforeTick(replay.FrameSeconds[tick], replay.Frames[tick]);
            while (nextRound < replay.RoundStarts.Length && replay.RoundStarts[nextRound] == tick) { recorder.MarkRoundStart(); nextRound++; }
            while (nextHash < replay.Hashes.Length && replay.Hashes[nextHash].Tick == tick) recorder.AppendHash(replay.Hashes[nextHash++].Hash);
        }
    }
}
