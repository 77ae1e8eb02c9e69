using GameHotfix.Framework;

namespace Game.GameLogic.Hotfix;

/// <summary>
/// The play control: receives the play commands that the screens, the play scene and the play window send
/// on its own dispatcher and turns them into steps on the play scene and the level state.
/// </summary>
public class GameManagerEx : Singleton<GameManagerEx>
{
    private readonly EventDispatcher _dispatcher;

    public GameManagerEx()
    {
        _dispatcher = new EventDispatcher();
        RegisterEvent();
    }

    /// <summary>Sends a play command; it is delivered at once, and a command without a listener does nothing.</summary>
    public void DispatchEvent(string type, object? eventObj) => _dispatcher.DispatchEvent(type, eventObj);

    public void AddEventListener(string type, Action<BaseEvent> listener) => _dispatcher.AddEventListener(type, listener);

    public void RemoveEventListener(string type, Action<BaseEvent> listener) => _dispatcher.RemoveEventListener(type, listener);

    private void RegisterEvent()
    {
        // The command handlers are subscribed here as the play of a level lands.
    }
}
