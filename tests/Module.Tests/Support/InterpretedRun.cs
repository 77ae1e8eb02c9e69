using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using GameInit.Framework;
using Interpreter;

namespace Module.Tests.Support;

/// <summary>
/// Runs one test method of this assembly inside the byte-code interpreter, as the game runs the module:
/// the module image and this test image are loaded into a fresh domain with the host's registration, so
/// the test's own code, its support code and every module class it reaches run interpreted (host code,
/// the engine's included, stays compiled). The run stays on the calling thread, which owns the domain:
/// continuations of an asynchronous test are pumped there until its task ends.
/// </summary>
public static class InterpretedRun
{
    private static readonly Lazy<(byte[] Image, byte[]? Symbols)> ModuleImage = new(() => Read(typeof(GameHotfix.Game.ConstantHelper).Assembly.Location));
    private static readonly Lazy<(byte[] Image, byte[]? Symbols)> TestImage = new(() => Read(typeof(InterpretedRun).Assembly.Location));

    private static readonly AsyncLocal<bool> Active = new();

    /// <summary>Whether the running test is the interpreted case of a module test; a test that starts the module in a
    /// child process (<see cref="ModuleInChildProcessAttribute"/>) asks the child to interpret it then.</summary>
    public static bool Interpreting => Active.Value;

    /// <summary>Runs the interpreted case of a test whose module code runs in a child process: the test itself
    /// runs compiled, with <see cref="Interpreting"/> set.</summary>
    public static async Task<decimal> InChild(Func<Task<decimal>> run)
    {
        Active.Value = true;
        return await run();
    }

    /// <summary>Creates the test class in a new domain, calls the method with <paramref name="args"/> (to its end, when it returns a task) and disposes the instance.</summary>
    public static void Run(Type testClass, string method, object?[] args, object?[]? constructorArgs = null)
    {
        SynchronizationContext? previous = SynchronizationContext.Current;
        var pump = new Pump();
        SynchronizationContext.SetSynchronizationContext(pump);
        Active.Value = true;
        try
        {
            pump.RunToEnd(RunAsync(testClass, method, args, constructorArgs ?? []));
        }
        catch (Exception e) when (e.Data["ModuleStackTrace"] is string moduleStack && e is not InterpretedFailure)
        {
            throw new InterpretedFailure(e, moduleStack);
        }
        finally
        {
            Active.Value = false;
            SynchronizationContext.SetSynchronizationContext(previous);

            // A test that failed half-way must not leave its engine running for the next test.
            Engine.Core.GameEngine.Current?.Dispose();
        }
    }

    private static async Task RunAsync(Type testClass, string method, object?[] args, object?[] constructorArgs)
    {
        var domain = new InterpreterDomain(new DomainOptions { RunsCompiled = RunsCompiled });
        Load(domain, ModuleImage.Value);
        Load(domain, TestImage.Value);
        InterpreterRegister.Init(domain);
        InterpreterDllLoader.RunGeneratedBindings(domain);

        string name = testClass.FullName!;
        var instance = domain.Instantiate(name, constructorArgs) ?? throw new InvalidOperationException($"test class {name} is not in the interpreted image");
        try
        {
            if (domain.Invoke(name, method, instance, args) is Task task)
            {
                await task;
            }
        }
        finally
        {
            if (typeof(IDisposable).IsAssignableFrom(testClass))
            {
                domain.Invoke(name, nameof(IDisposable.Dispose), instance);
            }
        }
    }

    /// <summary>
    /// Test code that stands in for host code runs compiled, as host code does in the game: the engine's
    /// and the host's shared test helpers, stand-ins of engine or host contracts (a fake resource loader),
    /// helpers marked <see cref="HostSideAttribute"/>, and whatever never reaches a module class.
    /// </summary>
    private static bool RunsCompiled(string typeName)
    {
        Type? type = typeof(InterpretedRun).Assembly.GetType(typeName);
        if (type is null || type.Namespace is null)
        {
            return false;
        }

        return type.Namespace.StartsWith("Engine.Tests", StringComparison.Ordinal) || type.Namespace.StartsWith("Host.Tests", StringComparison.Ordinal)
            || type.IsDefined(typeof(HostSideAttribute), inherit: false) || !ModuleUse.ReachesModule(type)
            || type.GetInterfaces().Any(i => i.Assembly == typeof(Engine.Core.GameEngine).Assembly || i.Assembly == typeof(InterpreterRegister).Assembly);
    }

    private static void Load(InterpreterDomain domain, (byte[] Image, byte[]? Symbols) image)
    {
        using var symbols = image.Symbols is null ? null : new MemoryStream(image.Symbols, writable: false);
        domain.LoadAssembly(new MemoryStream(image.Image, writable: false), symbols);
    }

    private static (byte[], byte[]?) Read(string dll)
    {
        string pdb = Path.ChangeExtension(dll, ".pdb");
        return (File.ReadAllBytes(dll), File.Exists(pdb) ? File.ReadAllBytes(pdb) : null);
    }

    /// <summary>Runs posted continuations on the thread that pumps it, until the test's task has ended.</summary>
    private sealed class Pump : SynchronizationContext
    {
        private static readonly TimeSpan Watchdog = TimeSpan.FromSeconds(20);
        private readonly BlockingCollection<(SendOrPostCallback Callback, object? State)> _queue = [];

        public override void Post(SendOrPostCallback d, object? state)
        {
            try
            {
                _queue.Add((d, state));
            }
            catch (InvalidOperationException)
            {
                // The test has ended: what it left running goes on without it.
                ThreadPool.QueueUserWorkItem(_ => d(state));
            }
        }

        public void RunToEnd(Task task)
        {
            task.ContinueWith(_ => _queue.CompleteAdding(), TaskScheduler.Default);
            while (!_queue.IsCompleted)
            {
                // A watchdog, not a pause: work arrives at once in a passing test, and a task that waits
                // for work nobody posts (a divergence the compiled run does not have) fails instead of hanging.
                if (!_queue.TryTake(out var work, Watchdog))
                {
                    if (_queue.IsCompleted)
                    {
                        break;
                    }

                    throw new TimeoutException($"the interpreted test's task waited {Watchdog.TotalSeconds} s for work that nobody posted to its thread");
                }

                work.Callback(work.State);
            }

            if (task.Exception is { } failure)
            {
                ExceptionDispatchInfo.Capture(failure.InnerException ?? failure).Throw();
            }
        }
    }

    /// <summary>A failure of the interpreted run, with the stack of interpreted methods it passed through.</summary>
    private sealed class InterpretedFailure(Exception inner, string moduleStack)
        : Exception(inner.GetType().FullName + ": " + inner.Message + "\n--- interpreted stack ---\n" + moduleStack, inner);
}
