/*
 * Reads an atlas description and checks it strictly enough for AtlasPacker and AtlasWriter to work
 * from it without checks of their own. Import takes the atlas-wide values first, since they serve
 * as defaults and limits for the sprites, then goes through the sprites in file order. Errors are
 * collected in the caller's list instead of stopping the read, and one new error is enough to
 * withhold the whole atlas.
 */
using ContentBuilder.Diagnostics;
using ContentBuilder.Documents;

namespace ContentBuilder.Sprites;

/// <summary>
/// An atlas description "sprites/&lt;atlas&gt;.json":
/// <c>{"width": 1024, "padding": 4, "size": [128, 128], "sprites": [{"name": "icon_coin", "drawing": "coin", "badge": "infinite", "size": [w, h], "border": [l, b, r, t]}]}</c>.
/// The atlas takes the file's name.
/// </summary>
public sealed record AtlasDescription(string Name, int Width, int Padding, IReadOnlyList<SpriteDescription> Sprites)
{
    /// <summary>Reads and checks a description; null when it is not usable.</summary>
    public static AtlasDescription? Import(string name, string displayPath, byte[] json, ErrorList errors)
    {
        var root = JsonValue.ParseObject(displayPath, json, errors, "an atlas description");
        if (root is null)
        {
            return null;
        }
        // Errors already in the list belong to earlier work and must not count against this atlas.
        int before = errors.Errors.Count;
        JsonRead.OnlyMembers(root, errors, "width", "padding", "size", "sprites");
        var width = (int)(JsonRead.Number(root, "width", errors, 1024) ?? 1024);
        var padding = (int)(JsonRead.Number(root, "padding", errors, 4) ?? 4);
        var size = JsonRead.Vector(root, "size", 2, errors, [128, 128]) ?? [128, 128];
        var sprites = new List<SpriteDescription>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var item in JsonRead.Array(root, "sprites", errors) ?? [])
        {
            JsonRead.OnlyMembers(item, errors, "name", "drawing", "badge", "size", "border");
            var spriteName = JsonRead.String(item, "name", errors);
            var drawing = JsonRead.String(item, "drawing", errors);
            var badge = JsonRead.String(item, "badge", errors, required: false);
            // A sprite without its own size takes the atlas-wide one, which itself defaults to 128
            // x 128.
            var own = JsonRead.Vector(item, "size", 2, errors, size);
            var border = JsonRead.Vector(item, "border", 4, errors, [0, 0, 0, 0]);
            // The checks below need all four values, so an incomplete sprite is skipped; its name
            // is not recorded either.
            if (spriteName is null || drawing is null || own is null || border is null)
            {
                continue;
            }
            // The packer stores rectangles by sprite name, so a second sprite of the same name
            // would replace the first one's place. The comparison is ordinal, as in the packer:
            // "Coin" and "coin" are two sprites.
            if (!names.Add(spriteName))
            {
                errors.Add(item.Position, $"sprite '{spriteName}' is listed twice");
            }
            if (!IconPainter.Exists(drawing))
            {
                errors.Add(item["drawing"]!.Position, $"no drawing is named '{drawing}'; drawings: {string.Join(", ", IconPainter.Names)}");
            }
            if (badge is not null && !IconPainter.BadgeExists(badge))
            {
                errors.Add(item["badge"]!.Position, $"no badge is named '{badge}'");
            }
            int w = (int)own[0], h = (int)own[1];
            // Padding is needed on both sides, so width 1024 with padding 4 allows sprites up to
            // 1016 wide. The packer relies on this: it starts a new shelf when a row is full but
            // does not test whether the sprite fits an empty one.
            if (w is < 8 or > 1024 || h is < 8 or > 1024 || w + 2 * padding > width)
            {
                errors.Add(item.Position, $"sprite '{spriteName}' size {w}x{h} must be 8 to 1024 pixels and fit the atlas width {width}");
            }
            var b = border.Select(v => (int)v).ToArray();
            // The order is left, bottom, right, top, so entries 0 and 2 share the width and 1 and
            // 3 the height. On a 128 pixel wide sprite, left 60 and right 68 just fit.
            if (b.Any(v => v < 0) || b[0] + b[2] > w || b[1] + b[3] > h)
            {
                errors.Add(item.Position, $"sprite '{spriteName}' border must be non-negative and fit its size");
            }
            sprites.Add(new SpriteDescription(spriteName, drawing, badge, w, h, b, item.Position));
        }
        // Tested once after the loop, so a bad width or padding may also have caused size errors
        // on individual sprites.
        if (width is < 64 or > 8192 || padding is < 0 or > 64)
        {
            errors.Add(root.Position, "atlas width must be 64 to 8192 and padding 0 to 64");
        }
        // Sprites with errors were added to the list as well; returning null here keeps them from
        // being packed.
        return errors.Errors.Count == before ? new AtlasDescription(name, width, padding, sprites) : null;
    }
}
