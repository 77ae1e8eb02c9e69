/*
 * Loads a library image and an app image that uses it into one domain, and checks where the
 * library's types run. In the first test they are interpreted; in the second, RunsCompiled picks
 * Counter to run as compiled code while Cell stays interpreted. Both tests load the library before
 * the app.
 */
using System.Reflection;
using Interpreter.Metadata;

namespace Interpreter.Tests;

/// <summary>Module images that reference each other, and types of a loaded image kept compiled.</summary>
public sealed class LinkedImagesTests
{
    private static int counter;

    private static (byte[] Lib, byte[] App, string LibName) Compile()
    {
        // A new number per call keeps assembly names distinct, since one test also loads the
        // library into the runtime, where it stays.
        string lib = "LinkLib" + Interlocked.Increment(ref counter);
        (byte[] libImage, _) = ModuleCompiler.Compile("""
            public static class Counter { public static int Hits; public static int Hit() => ++Hits; }
            public class Cell { public int V; }
            """, optimize: true, name: lib);
        (byte[] appImage, _) = ModuleCompiler.Compile("""
            public static class App { public static string Run() { Counter.Hit(); Counter.Hit(); var c = new Cell { V = 3 }; return Counter.Hits + " " + c.V + " " + c.GetType().Name; } }
            """, optimize: true, name: "LinkApp" + counter, libImage);
        return (libImage, appImage, lib);
    }

    [Fact]
    public void A_reference_to_another_loaded_image_reaches_its_interpreted_types()
    {
        (byte[] lib, byte[] app, _) = Compile();
        var domain = new InterpreterDomain();
        domain.LoadAssembly(new MemoryStream(lib));
        domain.LoadAssembly(new MemoryStream(app));

        Assert.Equal("2 3 Cell", domain.Invoke("App", "Run", null));
        Assert.Equal(3, domain.Invoke("Counter", "Hit", null)); // the library's interpreted static kept the app's two hits
    }

    [Fact]
    public void Types_chosen_to_run_compiled_are_reached_by_reflection_from_every_image()
    {
        (byte[] lib, byte[] app, string libName) = Compile();
        // Gives the runtime its own copy of the library, with a real static Hits that the test can
        // read by reflection.
        Assembly compiled = Assembly.Load(lib);
        var domain = new InterpreterDomain(new DomainOptions { RunsCompiled = name => name == "Counter" });
        domain.LoadAssembly(new MemoryStream(lib));
        domain.LoadAssembly(new MemoryStream(app));

        Assert.Equal("2 3 Cell", domain.Invoke("App", "Run", null));
        // The app's two hits landed in the compiled static, and the domain no longer offers
        // Counter as a module type.
        Assert.Equal(2, compiled.GetType("Counter")!.GetField("Hits")!.GetValue(null));
        Assert.Null(domain.GetType("Counter"));
        Assert.IsType<ModuleTypeObject>(domain.GetType("Cell")!.TypeObject);
        Assert.Equal(libName, compiled.GetName().Name);
    }
}
