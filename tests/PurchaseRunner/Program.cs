using DeviceSdk;
using Engine.Core;
using Engine.Rendering;
using Engine.Storage;
using GameInit.Framework;
using Interpreter;
using PurchaseRunner;

// Usage: PurchaseRunner <data folder> buy|check [duplicate] [interpreted]
// "buy": starts as the game does (the records, the ledger's recovery, the store and its redelivery), prints
// "ready", then buys store rows 101 and 301 by turns for ever, printing "granted N" after each grant.
// "check": starts the same way, lets the store redeliver, and prints what the records and the ledger hold.
// "interpreted": the module runs in the byte-code interpreter with the host registered, as in the game.
if (args.Length < 2 || args[1] is not ("buy" or "check") || args.Skip(2).Any(a => a is not ("duplicate" or "interpreted")))
{
    Console.Error.WriteLine("usage: PurchaseRunner <data folder> buy|check [duplicate] [interpreted]");
    return 2;
}
var data = args[0];
FileRoots.Configure(null, data);
using var engine = new GameEngine(new FakeClock(new DateTime(2026, 6, 1, 9, 0, 0, DateTimeKind.Utc)), new HeadlessBackend());
Preferences.Open(Path.Combine(data, Preferences.FileName));
DeviceSimulator.Install();
DeviceSimulator.Current.Settings = new SimulatorSettings
{
    OverlaySeconds = 0, PaymentSheet = false, PaymentAnswer = "confirm", DuplicateDelivery = args.Contains("duplicate"),
};
var script = new Script(args.Contains("interpreted"));
string undone = (string)script.Call(nameof(PurchaseScript.Start))!;
engine.RunFrames(2);
if (args[1] == "check")
{
    Console.WriteLine(script.Call(nameof(PurchaseScript.Holdings)) + $" undone {(undone.Length > 0 ? 1 : 0)}");
    Console.WriteLine("ledger " + Preferences.GetString(GameHotfix.Game.IapLedger.Key));
    return 0;
}
Console.WriteLine("ready" + (undone.Length > 0 ? " undone " + undone : ""));
for (int i = 0; ; i++)
{
    script.Call(nameof(PurchaseScript.Buy), i);
    engine.RunFrames(1);
    Console.WriteLine("granted " + i);
}

/// <summary>Calls <see cref="PurchaseScript"/> compiled, or in a domain that holds the module's image and the
/// runner's own (where only the script is interpreted), registered as the game registers the host.</summary>
sealed class Script
{
    private readonly InterpreterDomain? _domain;

    public Script(bool interpreted)
    {
        if (!interpreted) return;
        _domain = new InterpreterDomain(new DomainOptions { RunsCompiled = name => !name.StartsWith(typeof(PurchaseScript).FullName!, StringComparison.Ordinal) });
        Load(typeof(GameHotfix.Game.ConstantHelper).Assembly.Location);
        Load(typeof(PurchaseScript).Assembly.Location);
        InterpreterRegister.Init(_domain);
        InterpreterDllLoader.RunGeneratedBindings(_domain);
    }

    public object? Call(string method, params object?[] args) => _domain is null
        ? typeof(PurchaseScript).GetMethod(method)!.Invoke(null, args)
        : _domain.Invoke(typeof(PurchaseScript).FullName!, method, null, args);

    private void Load(string dll)
    {
        string pdb = Path.ChangeExtension(dll, ".pdb");
        using var image = File.OpenRead(dll);
        using var symbols = File.Exists(pdb) ? File.OpenRead(pdb) : null;
        _domain!.LoadAssembly(image, symbols);
    }
}
