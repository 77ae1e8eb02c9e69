using System.Numerics;
using Engine.Core;
using Engine.UI;
using GameHotfix.Framework;

namespace GameHotfix.Game;

/// <summary>The star figure of the star-doubling window.</summary>
public class UIComplateStar : UIBaseView
{
    private SceneObject? _icon_ani;
    private SceneObject? _img_bg;
    private Text? _txtValue;
    private int mStarNumber;

    public int StarNumber => mStarNumber;

    public override void ParseComponent()
    {
        _icon_ani = Find("icon_ani");
        _img_bg = Find("img_bg");
        _txtValue = Find<Text>("img_bg/txtValue");
        mStarNumber = 0;
    }

    /// <summary>Shown with the star count, which it keeps and writes.</summary>
    public override void Refresh(object[] arg)
    {
        mStarNumber = arg.Length > 0 && arg[0] is int n ? n : 0;
        if (_txtValue != null) _txtValue.Value = string.Format("{0}", mStarNumber);
    }

    /// <summary>The world position of the star icon.</summary>
    public Vector3 GetIconPositioin() => _icon_ani != null ? _icon_ani.Transform.Position : Vector3.Zero;
}
