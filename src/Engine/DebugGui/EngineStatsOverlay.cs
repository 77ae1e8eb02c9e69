/*
 * Shows a smoothed frame rate on a button that toggles a scrollable list of scene objects. OnFrame
 * keeps the average up to date, while OnDebugGui reads it and rebuilds the controls in each GUI
 * pass. Enabling registers the overlay as a client and disabling removes it, so it takes part in
 * passes only in between.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.DebugGui;

/// <summary>A debug overlay: a frame-rate button at the top left; pressing it shows a scrolling list of the loaded
/// scenes' root objects and their children.</summary>
public sealed class EngineStatsOverlay : Behaviour, IDebugGuiClient
{
    private Vector2 _scroll;
    /// <summary>
    /// Starting at a sixtieth of a second makes the first readings begin near 60 instead of at an
    /// extreme.
    /// </summary>
    private float _frameTime = 1f / 60f;
    private readonly GuiStyle _button = new() { FontSize = 20, Alignment = TextAnchor.MiddleCenter };
    private readonly GuiStyle _label = new() { FontSize = 16, WordWrap = true, Padding = 2 };

    /// <summary>Whether the list is shown.</summary>
    public bool ShowList;

    protected internal override void OnEnabled()
    {
        DebugGui.Register(this);
        var skin = DebugGui.Skin;
        // Copies the skin's button colours on enabling; later changes to the skin show up only
        // after enabling again.
        _button.Background = skin.Button.Background;
        _button.HoverBackground = skin.Button.HoverBackground;
        _button.ActiveBackground = skin.Button.ActiveBackground;
    }

    protected internal override void OnDisabled() => DebugGui.Unregister(this);

    protected internal override void OnFrame()
    {
        float dt = GameEngine.Require().Time.UnscaledDeltaTime;
        // Moves a tenth of the way to the new frame time: one 0.1 s frame after a steady 1/60
        // gives 0.025, shown as 40.00.
        if (dt > 0) _frameTime += (dt - _frameTime) * 0.1f;
    }

    public void OnDebugGui()
    {
        string fps = string.Create(CultureInfo.InvariantCulture, $"FPS:{1f / MathF.Max(1e-4f, _frameTime):F2}");
        // Called before the list, so showing or hiding the list doesn't change this button's id.
        if (DebugGui.Button(new Rect(5, 150, 150, 60), fps, _button)) ShowList = !ShowList;
        if (!ShowList) return;
        var engine = GameEngine.Require();
        float w = engine.Backend.ScreenWidth * 0.8f, h = engine.Backend.ScreenHeight * 0.6f;
        DebugGui.Box(new Rect(0, 220, w, h));
        DebugGui.BeginArea(new Rect(0, 220, w, h));
        // The returned position must be stored, since the GUI keeps no scroll position between
        // frames.
        _scroll = DebugGui.BeginScrollView(_scroll);
        foreach (var scene in engine.Scenes.LoadedScenesInOrder())
        {
            DebugGui.Color = Color.Yellow;
            DebugGui.Label($"Scene {scene.Name}", _label);
            DebugGui.Color = Color.White;
            foreach (var root in scene.Roots)
            {
                DebugGui.Label($"{root.Name} ({root.Transform.ChildCount} children)", _label);
                foreach (var child in root.Transform.Children)
                {
                    DebugGui.Color = child.SceneObject.ActiveSelf ? Color.White : Color.Grey;
                    DebugGui.Label($"    {child.SceneObject.Name}", _label);
                }
                // Resets the tint, or a grey last child would colour the next root too.
                DebugGui.Color = Color.White;
            }
        }
        DebugGui.EndScrollView();
        DebugGui.EndArea();
    }
}
