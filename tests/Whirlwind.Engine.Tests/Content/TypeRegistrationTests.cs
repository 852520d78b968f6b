/*
 * Checks that registering an assembly with an unloadable type logs the cause as an error and does
 * not throw. Two small assemblies are emitted to disk, the second with a class derived from one in
 * the first. The second is then loaded in a context that cannot find the first.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.Loader;

namespace Whirlwind.Engine.Tests.ContentLoading;

public class TypeRegistrationTests
{
    /// <summary>Writes a one-class assembly whose class derives from <paramref name="parent"/>; returns its path.</summary>
    private static string WriteAssembly(string folder, string name, string typeName, Type parent)
    {
        var builder = new PersistedAssemblyBuilder(new AssemblyName(name), typeof(object).Assembly);
        var module = builder.DefineDynamicModule(name);
        var type = module.DefineType(typeName, TypeAttributes.Public | TypeAttributes.Class, parent);
        // The generated constructor calls the parent's parameterless one, so the parent must have
        // one.
        type.DefineDefaultConstructor(MethodAttributes.Public);
        type.CreateType();
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, name + ".dll");
        builder.Save(path);
        return path;
    }

    [Fact]
    public void A_type_of_a_registered_assembly_that_cannot_load_is_reported_with_the_reason()
    {
        var root = Path.Combine(Path.GetTempPath(), "ww-type-registration", Guid.NewGuid().ToString("N"));
        // "Broken" derives from a class whose assembly is not where the loader looks.
        var basePath = WriteAssembly(Path.Combine(root, "elsewhere"), "WwVanishedBase", "VanishedBase", typeof(Component));
        var baseContext = new AssemblyLoadContext("base", isCollectible: true);
        var vanished = baseContext.LoadFromAssemblyPath(basePath).GetType("VanishedBase")!;
        var brokenPath = WriteAssembly(Path.Combine(root, "game"), "WwBrokenGame", "BrokenPart", vanished);
        // Unloaded only after the second assembly is written, because the loaded type served as
        // its parent.
        baseContext.Unload();

        var gameContext = new AssemblyLoadContext("game", isCollectible: true);
        // Loading the assembly succeeds; the missing base matters only once its types are asked
        // for.
        var game = gameContext.LoadFromAssemblyPath(brokenPath);
        var log = DebugLog.AddSink(new MemoryLogSink());
        try
        {
            Content.RegisterAssembly(game);
            var errors = log.At(LogLevel.Error);
            // One message must name the assembly, the failure and the missing dependency.
            Assert.Contains(errors, e => e.Contains("WwBrokenGame") && e.Contains("failed to load") && e.Contains("WwVanishedBase"));
        }
        finally
        {
            // The sink list is static, so a sink left behind would go on collecting lines from
            // later tests.
            DebugLog.RemoveSink(log);
            gameContext.Unload();
        }
    }
}
