using Engine.Core;
using Engine.UI;
using GameHotfix.Framework;
using GameInit.Framework;

namespace GameHotfix.Game;

/// <summary>A bundle row: its title and one cell for each of eight items, shown only for the items it holds.</summary>
public class UIStoreProductNormalBundle : UIStoreProduct
{
    private static readonly Constant.ItemID[] CellItems =
    {
        Constant.ItemID.Coin, Constant.ItemID.Life, Constant.ItemID.Back, Constant.ItemID.Fan, Constant.ItemID.Magnet,
        Constant.ItemID.Snowflake, Constant.ItemID.LightningBooster, Constant.ItemID.ClockBooster,
    };

    private static readonly string[] CellPaths =
    {
        "coin/uiTxtValue", "items/life/uiTxtValue", "items/tips/uiTxtValue", "items/enlarge/uiTxtValue",
        "items/magnet/uiTxtValue", "items/snowflake/uiTxtValue", "items/lightning/uiTxtValue", "items/clock/uiTxtValue",
    };

    private Text? _uiTxtTitle;
    protected Dictionary<Constant.ItemID, Text> _uiItems = new Dictionary<Constant.ItemID, Text>();

    /// <summary>Whether a shown cell loads its item's picture.</summary>
    protected virtual bool ShowsIcons => true;

    public override void ParseComponent()
    {
        base.ParseComponent();
        _uiTxtTitle = Find<Text>("img_title/uiTxtTitle");
        _uiItems.Clear();
        for (int i = 0; i < CellItems.Length; i++)
        {
            var text = Find<Text>(CellPaths[i]);
            if (text != null) _uiItems[CellItems[i]] = text;
        }
    }

    public override void Refresh(object[] arg)
    {
        base.Refresh(arg);
        if (mConfig == null) return;
        if (_uiTxtTitle != null) _uiTxtTitle.Value = mConfig.Name;
        var items = mConfig.Items.ToDic(',', '|');
        for (int i = 0; i < CellItems.Length; i++)
        {
            Text? text;
            if (!_uiItems.TryGetValue(CellItems[i], out text)) continue;
            var cell = text.Transform.Parent != null ? text.Transform.Parent.SceneObject : null;
            int count;
            bool holds = items.TryGetValue((int)CellItems[i], out count);
            if (cell != null) cell.SetActive(holds);
            if (!holds) continue;
            text.Value = "x" + count;
            if (ShowsIcons && cell != null) _ = SetIcon(cell, CellItems[i]);
        }
    }

    /// <summary>Puts the picture of <paramref name="item"/> (its "Icon" in the atlas "Icon") on the cell's "uiIcon".</summary>
    public async Task SetIcon(SceneObject cell, Constant.ItemID item)
    {
        var row = ItemConfig.Get((int)item);
        if (row == null) return;
        var sprite = await SpriteAtlasMgr.Instance.LoadSprite("Icon", row.Icon);
        var icon = cell.Transform.Find("uiIcon");
        var image = icon != null ? icon.SceneObject.GetComponent<Image>() : null;
        if (image == null || sprite == null) return;
        image.Sprite = sprite;
    }
}
