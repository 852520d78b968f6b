namespace Whirlwind.Engine;

/// <summary>Damage found while decoding a replay's bytes; the reader turns it into a <see cref="ReplayFileException"/>.</summary>
internal sealed class ReplayDataException(string message) : Exception(message);
