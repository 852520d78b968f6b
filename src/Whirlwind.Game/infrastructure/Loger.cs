using Infrastructure.System;
using Whirlwind.Engine;

namespace Infrastructure.Extensions.Log;

/// <summary>The game's logger: writes the caller's class name, ":" and a message to the debug log.</summary>
public sealed class Loger : SceneSingleton<Loger>
{
    /// <summary>Writes "ClassName:message" at information level.</summary>
    public void Write(object type, string message) => DebugLog.Info($"{type.GetType().Name}:{message}");
}
