using Host.Tests.Support;
using Gameplay.Tests.Logs;
using Gameplay.Tests.Support;

namespace Gameplay.Tests;

/// <summary>One game, started once and interpreted as start-up selects, that the play tests share as a player plays
/// level after level: every test sets its level up with the play commands, so no test depends on another's board.</summary>
public sealed class GameFixture : IDisposable
{
    public GameFixture()
    {
        Log = new LogCapture();
        Bed = new PlayBed();
        Bed.WaitForStart();
    }

    public PlayBed Bed { get; }

    public LogCapture Log { get; }

    public void Dispose()
    {
        Bed.Dispose();
        Log.Dispose();
    }
}

[CollectionDefinition(Name)]
public sealed class GameCollection : ICollectionFixture<GameFixture>
{
    public const string Name = "one game";
}
