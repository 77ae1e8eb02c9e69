using System.Numerics;
using Engine.Core;
using Engine.UI;
using GameHotfix.Framework;
using GameHotfix.Game;
using GameInit.Framework;

namespace Game.GameLogic.Hotfix;

/// <summary>One card of the play window: a small 3D model of an item kind above the card, and the count still
/// to collect; a card hides itself when its count reaches 0.</summary>
[Engine.Resources.RequiredChildPaths("UI/PlayItem/uiGameCard", "uiSpriteBack", "uiSpriteIcon", "uiTxtNumber", "uiModel")]
public class UIGameCard : UIBaseView
{
    public const string TemplatePath = "PlayItem/uiGameCard";

    /// <summary>The outline of a weekly-goods count: the deep background colour.</summary>
    private const string SpecialOutline = "#23386B";

    private int _id;
    private int _number;
    private TypeDef? _config;
    private SceneObject? _uiSpriteBack;
    private Image? _uiSpriteIcon;
    private Text? _uiTxtNumber;
    private RectTransform? _uiModel;
    private Tile? _tile;

    public int ID => _id;
    public int Number => _number;

    /// <summary>The model item shown on the card, once made.</summary>
    public Tile? Model => _tile;

    /// <summary>A card of the kind under <paramref name="parent"/>, or null when its template does not load.</summary>
    public static async Task<UIGameCard?> Create(int id, int number, RectTransform? parent)
    {
        var go = await ResourceManager.ConstructObjAsync(AssetPathUtils.GetUIPrefab(TemplatePath));
        if (go == null) return null;
        var card = new UIGameCard();
        card.SetDisplayObject(go);
        card.SetParent(parent);
        card.Init(id, number);
        return card;
    }

    public void Init(int id, int number)
    {
        _id = id;
        _number = number;
        _config = TypeConfig.Get(id);
    }

    public override void ParseComponent()
    {
        _uiSpriteBack = Find("uiSpriteBack");
        _uiSpriteIcon = Find<Image>("uiSpriteIcon");
        _uiTxtNumber = Find<Text>("uiTxtNumber");
        _uiModel = FindRectTransform("uiModel");
    }

    public override void ParseComponentExt()
    {
        base.ParseComponentExt();
    }

    public override void Refresh(object[] arg)
    {
        base.Refresh(arg);
        _ = SetSprite();
        SetNumber(_number);
    }

    /// <summary>Makes the card's model: the kind's item as a UI model under "uiModel".</summary>
    public async Task SetSprite()
    {
        if (_tile != null || _uiModel == null) return;
        var parent = _uiModel;
        try
        {
            var tile = await Tile.Create(_id, parent);
            if (DisplayObject == null || parent == null || tile.Root == null)
            {
                tile.Destory();
                return;
            }
            _tile = tile;
            tile.ToUI();
            tile.SetLocalPosition(Vector3.Zero);
            tile.ItemType = Tile.Type.Normal;
            if (_config != null)
            {
                tile.SetScale(_config.TargetScale.ToVector3(','));
                tile.SetRotate(_config.TargetCollectDir.ToVector3(','));
            }
        }
        catch (Exception e)
        {
            Logger.LogError("UIGameCard.SetSprite: " + e.Message);
        }
    }

    public void SetNumber(int n)
    {
        _number = n;
        if (_uiTxtNumber != null) _uiTxtNumber.Value = string.Format("{0}", n);
        if (n == 0 && DisplayObject != null) DisplayObject.SetActive(false);
    }

    /// <summary>A weekly-goods card: smaller, without its background, so that it and its count fit in the top banner.</summary>
    public void ConvertToSpecial()
    {
        if (DisplayObject == null) return;
        DisplayObject.Transform.LocalScale = new Vector3(0.75f, 0.75f, 0.75f);
        if (_uiSpriteBack != null) _uiSpriteBack.SetActive(false);
        // Without its light card the count stands on the dark banner: white with a dark outline.
        if (_uiTxtNumber != null)
        {
            _uiTxtNumber.Color = Color.White;
            var outline = _uiTxtNumber.SceneObject.GetComponent<Outline>() ?? _uiTxtNumber.SceneObject.AddComponent<Outline>();
            outline.EffectColor = UIExtensions.ColorFromHex(SpecialOutline);
            outline.EffectDistance = new Vector2(2, -2);
        }
    }

    public void Destory()
    {
        if (_tile != null) _tile.Destory();
        _tile = null;
        if (DisplayObject != null) EngineObject.Destroy(DisplayObject);
    }
}
