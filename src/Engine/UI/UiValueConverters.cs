using System.Runtime.CompilerServices;
using System.Text.Json;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>How layout documents write UI assets (a sprite as <c>{"atlas": "Icon", "sprite": "icon_common_heart"}</c>
/// or the text "Icon/icon_common_heart").</summary>
internal static class UiValueConverters
{
#pragma warning disable CA2255 // The engine's own readers must be known before the first document is read.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        // Textures, fonts and atlases in bundles are decoded by the resource system (AssetDecoders).
        StoredValueReader.RegisterConverter(ReadSprite);
        // A press over a UI element does not reach the 3D board.
        Engine.Physics.PointerRouting.IsPointerOverUi = static () =>
            Engine.Core.GameEngine.Current is not null && Canvas.AllCanvases.Count > 0 && EventSystem.Current.IsPointerOverUI();
    }

    private static Sprite? ReadSprite(JsonElement e, IStoredValueContext context)
    {
        string? atlas = null, name = null;
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind == JsonValueKind.String)
        {
            var s = e.GetString()!;
            int slash = s.LastIndexOf('/');
            if (slash > 0) { atlas = s[..slash]; name = s[(slash + 1)..]; }
        }
        else if (e.ValueKind == JsonValueKind.Object)
        {
            if (e.TryGetProperty("atlas", out var a) && a.ValueKind == JsonValueKind.String) atlas = a.GetString();
            if (e.TryGetProperty("sprite", out var n) && n.ValueKind == JsonValueKind.String) name = n.GetString();
        }
        if (string.IsNullOrEmpty(atlas) || string.IsNullOrEmpty(name))
            throw new FormatException($"expected a sprite as {{\"atlas\": \"Name\", \"sprite\": \"name\"}} or \"Atlas/sprite\", found {e.GetRawText()}");
        // While a document is only checked, a missing atlas is not yet a fault: bundles may bring it later.
        return context.CheckOnly ? null : SpriteAtlases.GetSprite(atlas, name);
    }
}
