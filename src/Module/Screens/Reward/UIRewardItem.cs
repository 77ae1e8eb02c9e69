/*
 * Builds and draws one reward cell, showing either a plain amount or a time in minutes depending
 * on the item. Create is the way in: it loads the layout and then the sprite, attaches the cell to
 * its parent and shows it. Refresh draws from the sprite, id and number, so these are set before
 * Show. The owner of the cell ends it with DestroyObj.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Resources;
using Engine.Tween;
using Engine.UI;
using GameHotfix.Framework;
using GameInit.Framework;

namespace GameHotfix.Game;

/// <summary>One cell of the reward window: the item's icon and its amount (or minutes for the timed items).</summary>
[RequiredChildPaths("UI/GetReward/RewardItem", "img", "txt", "UITimeText", "UITimeText/UITimeText", "UITimeText/ImgInfinite", "UITimeText/UIText")]
public class UIRewardItem : UIBaseView
{
    private Image? _img;
    private Text? _txt;
    private SceneObject? _uiTimeText;
    private Sprite? _sprite;
    private int _number;
    private Constant.ItemID id;

    public UIRewardItem(int number)
    {
        _number = number;
    }

    public Constant.ItemID Id => id;

    /// <summary>Makes a cell for <paramref name="info"/> under <paramref name="root"/>, shown; null when its layout
    /// cannot be made.</summary>
    public static async Task<UIRewardItem?> Create(RectTransform? root, RewardInfo info)
    {
        var go = await ResourceManager.ConstructObjAsync(AssetPathUtils.GetUIPrefab("GetReward/RewardItem"));
        // Checked before the cell object exists, so a failed layout leaves nothing to clean up;
        // UIRewardItem callers must handle the null.
        if (go == null) return null;
        var cell = new UIRewardItem(info.number);
        cell._sprite = await ConstantHelper.GetItemSprite(info.id);
        cell.id = (Constant.ItemID)info.id;
        cell.SetDisplayObject(go);
        cell.SetParent(root);
        cell.Show(null);
        return cell;
    }

    public override void ParseComponent()
    {
        _img = Find<Image>("img");
        _txt = Find<Text>("txt");
        _uiTimeText = Find("UITimeText");
    }

    public override void Refresh(object[] arg)
    {
        // Without a sprite the picture of the layout stays.
        if (_img != null && _sprite != null) _img.Sprite = _sprite;
        if (RectTransform != null)
        {
            // The cell starts at double size and shrinks to normal in 0.25 seconds, the same
            // length as the window's CellInterval.
            RectTransform.LocalScale = new Vector3(2f, 2f, 1f);
            Tweens.Scale(RectTransform, 1f, 0.25f);
        }
        var time = _uiTimeText != null ? _uiTimeText.Transform : null;
        switch (id)
        {
            case Constant.ItemID.Infinitelightning:
            case Constant.ItemID.InfiniteClock:
            case Constant.ItemID.InfiniteLife:
                ShowMinutes(time, true);
                break;
            case Constant.ItemID.DoubleWeekly:
                ShowMinutes(time, false);
                break;
            default:
                if (_txt != null)
                {
                    _txt.SceneObject.SetActive(true);
                    _txt.Value = _number.ToString();
                }
                // The amount and the time group exclude each other; ShowMinutes does the reverse.
                if (_uiTimeText != null) _uiTimeText.SetActive(false);
                break;
        }
    }

    private void ShowMinutes(Transform? time, bool infinite)
    {
        if (_txt != null) _txt.SceneObject.SetActive(false);
        if (time == null) return;
        time.SceneObject.SetActive(true);
        // The child has the same name as its parent: time is already the outer "UITimeText", and
        // this finds the text inside it.
        var inner = time.Find("UITimeText");
        var text = inner != null ? inner.SceneObject.GetComponent<Text>() : null;
        // The number is taken as minutes without conversion, so 90 reads "90m".
        if (text != null) text.Value = _number + "m";
        var marker = time.Find("ImgInfinite");
        if (marker != null) marker.SceneObject.SetActive(infinite);
        var label = time.Find("UIText");
        if (label != null) label.SceneObject.SetActive(!infinite);
    }

    /// <summary>Destroys the cell's scene object.</summary>
    public void DestroyObj()
    {
        // Read before Dispose, so the scene object can still be destroyed whatever Dispose does to
        // the property.
        var go = DisplayObject;
        Dispose();
        if (go != null) EngineObject.Destroy(go);
    }
}
