using Engine.Core;
using Engine.UI;

namespace Gameplay.Tests.Support;

/// <summary>The tutorial's window (window 5) as the player sees it: open or not, its mask, its text, its continue
/// button and the control lifted above the mask.</summary>
public sealed class GuideWindow
{
    public const string Type = "Game.GameLogic.Hotfix.UIGuideWindow";
    public const string Keeper = "Game.GameLogic.Hotfix.GuideManager";

    private readonly PlayBed _bed;
    private readonly object _window;

    private GuideWindow(PlayBed bed, object window)
    {
        _bed = bed;
        _window = window;
    }

    public static GuideWindow? Of(PlayBed bed)
    {
        var module = bed.Module!;
        var window = module.Call("GameHotfix.Framework.WindowManager", "GetWindow", module.Instance("GameHotfix.Framework.WindowManager"), 5u);
        return window is null ? null : new GuideWindow(bed, window);
    }

    private ModuleAccess Module => _bed.Module!;

    public object Window => _window;

    public bool Open => (bool)Module.Call("GameHotfix.Framework.UIWindowBase", "get_IsActive", _window)!
        && Module.Call("GameHotfix.Framework.UIBaseView", "get_DisplayObject", _window) is SceneObject so && so.ActiveInHierarchy;

    public bool MaskShown => (bool)Module.Call(Type, "get_MaskShown", _window)!;

    public bool ButtonShown => (bool)Module.Call(Type, "get_ButtonShown", _window)!;

    public string Text => (string)Module.Call(Type, "get_ContentText", _window)!;

    public int Highlights => (int)Module.Call(Type, "get_HighlightCount", _window)!;

    public RectTransform? Button => (Module.Field(_window, "_uiBtnContinue") as Component)?.Transform as RectTransform;

    public RectTransform? Lighting => Module.Call(Type, "get_Lighting", _window) as RectTransform;

    /// <summary>The first control lifted above the mask, or null.</summary>
    public RectTransform? Lifted => Lighting is { ChildCount: > 0 } l ? l.GetChild(0) as RectTransform : null;

    public Transform? Pointer(string name) => (Module.Field(_window, name) as Transform);

    /// <summary>The current guide's name and the number finished.</summary>
    public static (string Name, int Index) Progress(PlayBed bed)
    {
        var keeper = bed.Module!.Instance(Keeper);
        return ((string)bed.Module.Call(Keeper, "get_Name", keeper)!, (int)bed.Module.Call(Keeper, "get_Index", keeper)!);
    }

    /// <summary>Starts the tutorial over, as on a new device.</summary>
    public static void Reset(PlayBed bed, int index = 0)
    {
        var keeper = bed.Module!.Instance(Keeper)!;
        bed.Module.SetField(keeper, "_index", index);
        bed.Module.Call(Keeper, "Select", keeper);
        Engine.Storage.Preferences.SetInt("LOCAL_DATA_GUIDE", index);
        bed.Module.Call(Keeper, "Quit", keeper);
    }
}
