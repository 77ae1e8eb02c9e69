/*
 * Shows the result of a level as popping stars and a clock, and sends the player on through one of
 * two buttons. ParseComponent finds the parts and ParseComponentExt wires the buttons; Refresh
 * then reads the star count and the seconds from its arguments, and UpdateView builds the display
 * from them. Both click handlers must first get past BeginCloseNow of the base class; after that
 * they start what comes next and ask for an interstitial. The dialog itself adds nothing to the
 * bag.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Resources;
using Engine.Tween;
using Engine.UI;
using GameHotfix.Framework;
using Game.GameLogic.Hotfix;
using GameInit.Framework;

namespace GameHotfix.Game;

/// <summary>
/// The victory dialog: up to three stars pop in one after another, the time left is shown, and the player goes
/// home or on to the next level. The stars and the level token are already in the bag when it opens.
/// </summary>
[RequiredChildPaths("UI/UICompleteDialog",
    "Root/Content/uiCloseBtn", "Root/Content/uiContinueBtn", "Root/Content/uiCenter/uiTime/uiTimeText",
    "Root/Content/uiStars/uiStar01/icon", "Root/Content/uiStars/uiStar01/eff_Star01", "Root/Content/uiStars/uiStar01/eff_Star02",
    "Root/Content/uiStars/uiStar02/icon", "Root/Content/uiStars/uiStar02/eff_Star01", "Root/Content/uiStars/uiStar02/eff_Star02",
    "Root/Content/uiStars/uiStar03/icon", "Root/Content/uiStars/uiStar03/eff_Star01", "Root/Content/uiStars/uiStar03/eff_Star02")]
public class UICompleteDialogView : EndLevelDialogView
{
    private Button? _uiCloseBtn;
    private Transform? _uiStar01;
    private Transform? _uiStar02;
    private Transform? _uiStar03;
    private Text? _uiTimeText;
    private Button? _uiContinueBtn;
    private int starCount;
    private int times;
    private List<Transform> stars = new List<Transform>();
    private TweenSequence? quence;

    public UICompleteDialogView() : base("UICompleteDialog")
    {
    }

    /// <summary>The star animation of the last show.</summary>
    public TweenSequence? Quence => quence;

    public override void ParseComponent()
    {
        _uiCloseBtn = Find<Button>("Root/Content/uiCloseBtn");
        _uiStar01 = FindRectTransform("Root/Content/uiStars/uiStar01");
        _uiStar02 = FindRectTransform("Root/Content/uiStars/uiStar02");
        _uiStar03 = FindRectTransform("Root/Content/uiStars/uiStar03");
        _uiTimeText = Find<Text>("Root/Content/uiCenter/uiTime/uiTimeText");
        _uiContinueBtn = Find<Button>("Root/Content/uiContinueBtn");
        // A fresh list keeps a repeated parse from adding the stars twice. A star that is not
        // found is left out and the later ones move up, so the index in UpdateView counts found
        // stars, not star names.
        stars = new List<Transform>();
        if (_uiStar01 != null) stars.Add(_uiStar01);
        if (_uiStar02 != null) stars.Add(_uiStar02);
        if (_uiStar03 != null) stars.Add(_uiStar03);
    }

    public override void ParseComponentExt()
    {
        ListenButton(_uiCloseBtn, ClickCloseBtn);
        ListenButton(_uiContinueBtn, ClickContinueBtn);
    }

    public override void Refresh(object[] arg)
    {
        // A missing argument, or one that is not an int, counts as 0: no stars lit and a clock of
        // 00:00.
        starCount = arg.Length > 0 && arg[0] is int s ? s : 0;
        times = arg.Length > 1 && arg[1] is int t ? t : 0;
        UpdateView();
    }

    private void UpdateView()
    {
        SoundManager.Instance.PlaySound("AU_Victory", false);
        // All stars share one sequence, so they pop one after another. Each takes 0.2 + 0.1 + 0.1
        // = 0.4 seconds: the icons appear at 0.2, 0.6 and 1.0 seconds, and three stars end at 1.2.
        quence = Tweens.Sequence();
        for (int i = 0; i < stars.Count; i++)
        {
            var icon = stars[i].Find("icon");
            var eff01 = stars[i].Find("eff_Star01");
            var eff02 = stars[i].Find("eff_Star02");
            if (icon == null) continue;
            // With a count of 2, indexes 0 and 1 are animated and index 2 only has its icon
            // hidden. A count above the number of stars lights them all.
            if (i < starCount)
            {
                icon.SceneObject.SetActive(false);
                if (eff01 != null) eff01.SceneObject.SetActive(false);
                // The oversize scale is set while the icon is hidden, so it appears at 1.5,
                // shrinks to 0.9 and settles at 1.
                icon.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
                quence.AppendInterval(0.2f);
                // The icon and effect variables are declared inside the loop body, so each
                // callback keeps its own star although it runs after the loop has ended.
                quence.AppendCallback(() => icon.SceneObject.SetActive(true));
                quence.Append(Tweens.Scale(icon, 0.9f, 0.1f));
                quence.AppendCallback(() => PopEffects(eff01, eff02));
                quence.Append(Tweens.Scale(icon, 1f, 0.1f));
            }
            else
            {
                icon.SceneObject.SetActive(false);
            }
        }
        // Minutes do not roll over into hours: 3725 seconds reads 62:05.
        if (_uiTimeText != null) _uiTimeText.Value = TimeText(times);
    }

    /// <summary>Seconds as minutes and seconds, "01:01" for 61.</summary>
    public static string TimeText(int seconds) => string.Format("{0:00}:{1:00}", seconds / 60, seconds % 60);

    /// <summary>
    /// Called at the icon's smallest size. The first effect is started by activating its object,
    /// the second by playing its particle component; either may be missing.
    /// </summary>
    private static void PopEffects(Transform? eff01, Transform? eff02)
    {
        if (eff01 != null) eff01.SceneObject.SetActive(true);
        if (eff02 == null) return;
        var particles = eff02.SceneObject.GetComponent<ParticleEffect>();
        if (particles != null) particles.Play();
    }

    /// <summary>Home: the play scene goes and the home window comes back.</summary>
    public void ClickCloseBtn()
    {
        // The guard comes before the event and the advert, so a second tap causes neither.
        if (!BeginCloseNow()) return;
        GameManagerEx.Instance.DispatchEvent(GameEventName.EVENT_NAME_QUIT, null);
        ConstantHelper.PlayInterstitialAds(AdPlacement.ad_victory_home, null);
    }

    /// <summary>On to the next level, through the booster picker once boosters are open.</summary>
    public void ClickContinueBtn()
    {
        // Closes as Close does: at once, with no second exit animation.
        if (!BeginCloseNow()) return;
        var bag = BagModel.Instance;
        // Any one of the three conditions is enough for the picker. On that path no start event is
        // dispatched here; the other path dispatches it directly.
        if (UserModel.Instance.GetCurLevel() >= ConstantHelper.lightningBoosterUnlockLv
            || bag.IsNoOverdue(Constant.ItemID.Infinitelightning) || bag.IsNoOverdue(Constant.ItemID.InfiniteClock))
        {
            PendingScreens.ShowBoosterPicker();
        }
        else
        {
            Logger.LogBlue("Start Level...");
            GameManagerEx.Instance.DispatchEvent(GameEventName.EVENT_NAME_START, null);
        }
        ConstantHelper.PlayInterstitialAds(AdPlacement.ad_victory_next, null);
    }
}
