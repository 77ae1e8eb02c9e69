using System.Numerics;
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

    // The layout's places of the row and of its item cells, to go back to when a row with coins follows one without.
    private RectTransform? _cells;
    private RectTransform? _coinCell;
    private Vector2 _rowSize;
    private Vector2 _cellsMin, _cellsMax, _cellsPivot, _cellsPosition, _cellsSize;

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
        var cells = Find("items");
        var coin = Find("coin");
        _cells = cells != null ? cells.Transform as RectTransform : null;
        _coinCell = coin != null ? coin.Transform as RectTransform : null;
        if (RectTransform != null) _rowSize = RectTransform.SizeDelta;
        if (_cells != null)
        {
            _cellsMin = _cells.AnchorMin;
            _cellsMax = _cells.AnchorMax;
            _cellsPivot = _cells.Pivot;
            _cellsPosition = _cells.AnchoredPosition;
            _cellsSize = _cells.SizeDelta;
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
        FitCells(items.ContainsKey((int)Constant.ItemID.Coin));
    }

    /// <summary>Without coins the row would show an empty band beside its price: the item cells move up into it when
    /// they fit there, and the row loses the height of their own band.</summary>
    private void FitCells(bool coins)
    {
        var row = RectTransform;
        if (_cells == null || _coinCell == null || row == null) return;
        _cells.AnchorMin = _cellsMin;
        _cells.AnchorMax = _cellsMax;
        _cells.Pivot = _cellsPivot;
        _cells.AnchoredPosition = _cellsPosition;
        _cells.SizeDelta = _cellsSize;
        row.SizeDelta = _rowSize;
        if (coins) return;

        float width = 0;
        int shown = 0;
        for (int i = 0; i < _cells.ChildCount; i++)
        {
            var cell = _cells.GetChild(i) as RectTransform;
            if (cell == null || !cell.SceneObject.ActiveSelf) continue;
            width += cell.SizeDelta.X;
            shown++;
        }
        var group = _cells.SceneObject.GetComponent<HorizontalLayoutGroup>();
        if (group != null && shown > 1) width += group.Spacing * (shown - 1);
        // The band runs from the coin cell's left edge to the price button's.
        float left = _coinCell.AnchoredPosition.X;
        float right = _rowSize.X - 24f;
        var button = _uiBtnPurchase != null ? _uiBtnPurchase.Transform as RectTransform : null;
        if (button != null) right = _rowSize.X + button.AnchoredPosition.X - button.SizeDelta.X;
        float band = right - left - 12f;
        if (shown == 0 || width > band) return;

        float top = button != null ? button.AnchoredPosition.Y : _coinCell.AnchoredPosition.Y;
        float buttonHeight = button != null ? button.SizeDelta.Y : _cellsSize.Y;
        var corner = new Vector2(0, 1);
        _cells.AnchorMin = corner;
        _cells.AnchorMax = corner;
        _cells.Pivot = corner;
        _cells.SizeDelta = new Vector2(band, _cellsSize.Y);
        // Centred on the price button's height.
        _cells.AnchoredPosition = new Vector2(left, top - (buttonHeight - _cellsSize.Y) * 0.5f);
        row.SizeDelta = new Vector2(_rowSize.X, -top + Math.Max(buttonHeight, _cellsSize.Y) + _cellsPosition.Y);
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
