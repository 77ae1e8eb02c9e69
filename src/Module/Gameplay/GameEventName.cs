/*
 * Keys that pick a play command on the dispatcher of GameManagerEx, whose constructor binds each
 * to one handler that expects its own payload type.
 */
namespace Game.GameLogic.Hotfix;

/// <summary>The names of the play commands that <see cref="GameManagerEx"/> receives.</summary>
public class GameEventName
{
    public const string EVENT_NAME_START = "EVENT_NAME_GAMEPLAY_START";
    /// <summary>
    /// Applies the boosters that start, next or replay stored earlier; ignored while no scene
    /// exists.
    /// </summary>
    public const string EVENT_NAME_REAL_START = "EVENT_NAME_REAL_START";
    public const string EVENT_NAME_NEXT = "EVENT_NAME_GAMEPLAY_NEXT";
    public const string EVENT_NAME_REPLAY = "EVENT_NAME_GAMEPLAY_REPLAY";
    public const string EVENT_NAME_REVIVE = "EVENT_NAME_GAMEPLAY_REVIVE";
    public const string EVENT_NAME_PAUSE = "EVENT_NAME_GAMEPLAY_PAUSE";
    public const string EVENT_NAME_RECOVER = "EVENT_NAME_GAMEPLAY_RECOVER";
    public const string EVENT_NAME_QUIT = "EVENT_NAME_GAMEPLAY_QUIT";
    public const string EVENT_NAME_FINISH = "EVENT_NAME_GAMEPLAY_FINISH";
    public const string EVENT_NAME_FAIL = "EVENT_NAME_GAMEPLAY_FAIL";
    /// <summary>
    /// Payload is a boxed Constant.ItemID; null, or a GameState other than 0, drops the command.
    /// </summary>
    public const string EVENT_NAME_PROP = "EVENT_NAME_PROP";
}
