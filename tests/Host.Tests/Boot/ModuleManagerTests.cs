/*
 * Checks how ModuleManager queues boot modules and moves from one to the next. Step is a module
 * that notes its enter and exit in the static Calls list and leaves either by itself in OnEnter or
 * when a test calls Finish. The manager is a shared instance, so the constructor empties Calls and
 * calls Init before a test inserts anything.
 */
using GameInit.Framework;
using Host.Tests.Support;

namespace Host.Tests.Boot;

public sealed class ModuleManagerTests : IDisposable
{
    private readonly LogCapture _log = new();
    /// <summary>
    /// Static because the nested Step class writes to it without a reference to the test object; it
    /// therefore has to be cleared before each test.
    /// </summary>
    private static readonly List<string> Calls = new();

    public ModuleManagerTests()
    {
        Calls.Clear();
        Logger.EnableLog = true;
        ModuleManager.Instance.Init();
    }

    public void Dispose() => _log.Dispose();

    private sealed class Step(string name, bool exitAtOnce) : ModuleBase
    {
        protected override void OnEnter()
        {
            Calls.Add(name + ":enter");
            if (exitAtOnce) Exit();
        }

        protected override void OnExit() => Calls.Add(name + ":exit");

        public void Finish() => Exit();
    }

    [Fact]
    public void ModulesRunOneAfterAnother_InQueueOrder()
    {
        var second = new Step("second", exitAtOnce: false);
        var first = new Step("first", exitAtOnce: true);
        // Both go in at index 0, so the one inserted later stands in front and the queue reads
        // first, second.
        ModuleManager.Instance.InsertModule(second, 0);
        ModuleManager.Instance.InsertModule(first, 0);
        ModuleManager.Instance.Run();
        Assert.Equal(new[] { "first:enter", "first:exit", "second:enter" }, Calls);
        second.Finish();
        Assert.Equal("second:exit", Calls[^1]);
        Assert.Empty(ModuleManager.Instance.Queue);
        // Running an empty queue must do nothing: the count stays at 4, an enter and an exit for
        // both modules.
        ModuleManager.Instance.Run();
        Assert.Equal(4, Calls.Count);
    }

    [Fact]
    public void DuplicateInsert_IsLoggedAndIgnored_ExitOfAnotherModuleOnlyRunsItsOnExit()
    {
        var a = new Step("a", exitAtOnce: false);
        var b = new Step("b", exitAtOnce: false);
        ModuleManager.Instance.InsertModule(a, 0);
        ModuleManager.Instance.InsertModule(a, 0);
        ModuleManager.Instance.InsertModule(b, 1);
        Assert.True(_log.Has("重复添加Module, module type:" + typeof(Step).FullName));
        Assert.Equal(2, ModuleManager.Instance.Queue.Count);
        ModuleManager.Instance.Run();
        // b was never entered, so its exit runs only its own OnExit; a stays current and the queue
        // does not move on.
        b.Finish();
        Assert.Equal(new[] { "a:enter", "b:exit" }, Calls);
        Assert.Same(a, ModuleManager.Instance.Current);
    }
}
