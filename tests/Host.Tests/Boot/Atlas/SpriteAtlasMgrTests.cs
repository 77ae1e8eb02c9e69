/*
 * Checks how SpriteAtlasMgr turns names into sprites, using a bed with a bundle loader over the
 * built tree. A bare name goes through an index that ReloadAtlasInfo reads, so that call has to
 * come first; the overload taking an atlas and a name is also tried alone. Names that lead nowhere
 * end in null, not in an exception.
 */
using GameInit.Framework;
using Host.Tests.Support;

namespace Host.Tests.Boot.Atlas;

[Collection(BuiltTreeCollection.Name)]
public sealed class SpriteAtlasMgrTests : IDisposable
{
    private readonly BootBed _bed;

    public SpriteAtlasMgrTests(BuiltTree tree) => _bed = BootBed.WithBundleLoader(tree);

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void TheIndex_FindsSpritesByNameAlone_EachCallGivesANewSprite()
    {
        Assert.Null(_bed.Await(SpriteAtlasMgr.Instance.LoadSprite("icon_coin"))); // before the index is read
        _bed.Await(SpriteAtlasMgr.Instance.ReloadAtlasInfo());
        // On failure the message lists the logged warnings and errors, which show why the index
        // lacks the sprite.
        Assert.True(SpriteAtlasMgr.AtlasOf("icon_coin") == "Icon", string.Join("\n", _bed.Log.Messages.Where(m => m.Kind != Engine.Core.LogKind.Log).Select(m => m.Text)));
        var a = _bed.Await(SpriteAtlasMgr.Instance.LoadSprite("icon_coin"));
        var b = _bed.Await(SpriteAtlasMgr.Instance.LoadSprite("Icon", "icon_coin"));
        Assert.NotNull(a);
        Assert.NotNull(b);
        // Two distinct objects with equal rectangles show that both overloads cut the same area of
        // the atlas.
        Assert.NotSame(a, b);
        Assert.Equal(a!.Rect, b!.Rect);
        Assert.True(a.Rect.Width > 0);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("no_such_sprite")]
    public void UnknownOrEmptyNames_GiveNoSprite(string? name)
    {
        _bed.Await(SpriteAtlasMgr.Instance.ReloadAtlasInfo());
        Assert.Null(_bed.Await(SpriteAtlasMgr.Instance.LoadSprite(name)));
    }

    [Fact]
    public void AMissingSpriteOfAKnownAtlas_GivesNull()
    {
        Assert.Null(_bed.Await(SpriteAtlasMgr.Instance.LoadSprite("Icon", "nothing")));
        Assert.Null(_bed.Await(SpriteAtlasMgr.Instance.LoadSprite("NoAtlas", "icon_coin")));
    }
}
