using Engine.Core;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>Clears the screen to a colour and draws a line of text in its middle; a stand-in first screen.</summary>
public sealed class ScreenText : Behaviour, IRenderPass
{
    /// <summary>The background colour.</summary>
    public Core.Color Background = new(0.16f, 0.22f, 0.38f);

    /// <summary>The text drawn in the middle of the screen.</summary>
    public string Text = "";

    /// <summary>The text's colour.</summary>
    public Core.Color TextColor = Core.Color.White;

    /// <summary>Font size in pixels.</summary>
    public int FontSize = 32;

    /// <summary>Draw order among render passes.</summary>
    public int Order => 0;

    protected internal override void OnEnabled() => GameEngine.Require().AddRenderPass(this);

    protected internal override void OnDisabled() => GameEngine.Require().RemoveRenderPass(this);

    public void Render(GameEngine engine)
    {
        Raylib.ClearBackground(RaylibBackend.ToRaylib(Background));
        if (Text.Length == 0) return;
        int w = Raylib.MeasureText(Text, FontSize);
        Raylib.DrawText(Text, (engine.Backend.ScreenWidth - w) / 2, (engine.Backend.ScreenHeight - FontSize) / 2, FontSize, RaylibBackend.ToRaylib(TextColor));
    }
}
