using System.Globalization;
using System.Numerics;
using System.Reflection;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using GameInit.Framework;

namespace GameHotfix.Game;

/// <summary>
/// The game's tunables, each with a built-in default that a "Constant" row of the same name replaces
/// at loading, and small shared helpers (time texts, reward texts, dates, geometry).
/// </summary>
public static class ConstantHelper
{
    public static int NewUserFreeCoin = 1000;
    public static int UnlockItemSendNum = 3;
    public static int MagnetItemUnlockLv = 3;
    public static int BackItemUnlockLv = 5;
    public static int FanUnlockLv = 7;
    public static int SnowFlakeItemUnlockLv = 9;
    public static int lightningBoosterUnlockLv = 10;
    public static int ClockBoosterUnlockLv = 14;
    public static int UnlockBoostersSendNum = 3;
    public static int GameingInterstitialLevel = 15;
    public static int GameingInterstitialCD = 120;
    public static int InterstitialLevel = 6;
    public static int InterstitialCD = 90;
    public static int UnLockPropIAPLevel = 11;
    public static int ReviveCoinNum = 100;
    public static int WeeklyChallengeOpen = 11;
    public static int WeeklyChallengeItemMax = 5;
    public static int WeeklyChallengeItemTime = 7;
    public static int PigOpenLevel = 6;
    public static int nPigReward = 500;
    public static int nPigMixGoldReward = 2500;
    public static int nPigMaxGoldReward = 5000;
    public static float GITime = 0f;
    public static bool PauseGITime = false;
    public static float ITime = 0f;

    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Applies the "Constant" table: each int or float tunable takes the value of the first row whose
    /// <c>Name</c> equals the field's name exactly. The run-time switch <see cref="PauseGITime"/> is no
    /// designed number and keeps its value.
    /// </summary>
    public static void Init()
    {
        var rows = ConstantConfig.GetDefDic().Values;
        foreach (var field in typeof(ConstantHelper).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var row = rows.FirstOrDefault(r => string.Equals(r.Name, field.Name, StringComparison.Ordinal));
            if (row is null)
            {
                continue;
            }
            if (field.FieldType == typeof(int))
            {
                field.SetValue(null, row.Value);
            }
            else if (field.FieldType == typeof(float))
            {
                field.SetValue(null, (float)row.Value);
            }
        }
    }

    /// <summary>
    /// The paced end-of-level interstitial: nothing below <see cref="InterstitialLevel"/>; with no cool-down every
    /// request shows; otherwise a request while the cool-down runs is dropped, and one that passes restarts it
    /// (whether or not an advert was ready).
    /// </summary>
    public static void PlayInterstitialAds(AdPlacement placement, Action<string>? callback = null)
    {
        if (UserModel.Instance.GetCurLevel() < InterstitialLevel)
        {
            return;
        }
        if (InterstitialCD <= 0)
        {
            AdsUtils.I.ShowInterstitialAds(placement, callback);
            return;
        }
        if (ITime <= 0f)
        {
            AdsUtils.I.ShowInterstitialAds(placement, callback);
            ITime = InterstitialCD;
        }
    }

    /// <summary>Counts the end-of-level cool-down down by the frame's seconds, stopping at 0.</summary>
    public static void UpdateInterstitialAds(float fTick)
    {
        if (ITime > 0f)
        {
            ITime -= fTick;
            if (ITime <= 0f)
            {
                ITime = 0f;
            }
        }
    }

    /// <summary>Counts the in-play cool-down down by the frame's seconds, stopping at 0, unless it is held.</summary>
    public static void UpdateGameingInterstitialAds(float fTick)
    {
        if (GITime > 0f && !PauseGITime)
        {
            GITime -= fTick;
            if (GITime < 0f)
            {
                GITime = 0f;
            }
        }
    }

    /// <summary>Holds (true) or releases (false) the in-play cool-down.</summary>
    public static void PauseGameingInterstitialAds(bool pause) => PauseGITime = pause;

    /// <summary>Starts the in-play cool-down from <see cref="GameingInterstitialLevel"/> on.</summary>
    public static void InitGameingInterstitialAds()
    {
        if (UserModel.Instance.GetCurLevel() >= GameingInterstitialLevel)
        {
            GITime = GameingInterstitialCD;
            PauseGITime = false;
        }
    }

    /// <summary>The paced interstitial during play, at the placement <see cref="AdPlacement.game"/>.</summary>
    public static void PlayGameingInterstitialAds(Action<string>? callback)
    {
        if (UserModel.Instance.GetCurLevel() < GameingInterstitialLevel)
        {
            return;
        }
        if (GameingInterstitialCD > 0)
        {
            if (GITime > 0f)
            {
                return;
            }
            GITime = GameingInterstitialCD;
        }
        AdsUtils.I.ShowInterstitialAds(AdPlacement.game, callback);
    }

    /// <summary>A clock text whose form follows the size of the time: days and hours, hours to seconds, or minutes and seconds.</summary>
    public static string GetFormatTimeFromFloat(float time)
    {
        int sel = time >= 86400 ? 0 : time >= 3600 ? 2 : 1;
        return GetFormatTimeFromFloat(time, sel);
    }

    /// <summary>A clock text: 0 "{d}D {h}H", 1 "{m}:{s}", 2 "{h}:{m}:{s}", 3 "{h}:{m}:{s}:{ms}", else empty.</summary>
    public static string GetFormatTimeFromFloat(float spendTime, int sel)
    {
        int whole = (int)spendTime;
        int days = whole / 86400;
        int rest = whole - days * 86400;
        int hours = rest / 3600;
        int rest2 = rest - hours * 3600;
        int minutes = rest2 / 60;
        int seconds = rest2 - minutes * 60;
        int milliseconds = (int)((spendTime - whole) * 1000);
        return sel switch
        {
            0 => string.Format(CultureInfo.InvariantCulture, "{0}D {1}H", days, hours),
            1 => string.Format(CultureInfo.InvariantCulture, "{0}:{1}", minutes, seconds),
            2 => string.Format(CultureInfo.InvariantCulture, "{0}:{1}:{2}", hours, minutes, seconds),
            3 => string.Format(CultureInfo.InvariantCulture, "{0}:{1}:{2}:{3}", hours, minutes, seconds, milliseconds),
            _ => string.Empty,
        };
    }

    /// <summary>The reward window is opened by the shop itself; this hook does nothing.</summary>
    public static void PlayGetReward(Dictionary<int, int> items, bool add, string str)
    {
    }

    /// <summary>Reads "id|number" pairs joined by ","; a malformed pair throws.</summary>
    public static List<RewardInfo> GetRewardFromStrLis(string str)
    {
        var list = new List<RewardInfo>();
        foreach (var part in str.Split(','))
        {
            var pieces = part.Split('|');
            if (pieces.Length < 2)
            {
                throw new FormatException("reward text without '|': " + part);
            }
            list.Add(new RewardInfo
            {
                id = int.Parse(pieces[0], CultureInfo.InvariantCulture),
                number = int.Parse(pieces[1], CultureInfo.InvariantCulture),
            });
        }
        return list;
    }

    public static void EnterHomePlaySystemRefresh()
    {
    }

    public static void HomePlaySystemRefresh()
    {
    }

    public static bool UseGamePlayProp(Constant.ItemID id) => true;

    public static int GetIntRandom(int min, int max) => new Random(Environment.TickCount).Next(min, max);

    public static float GetFloatRandom(float min, float max) => min + (max - min) * (float)new Random().NextDouble();

    /// <summary>Seconds from 1970 to now (UTC), rounded to the nearest second.</summary>
    public static long CurrentDateToTimestamp() => DateToTimestamp(Clock.UtcNow);

    /// <summary>Seconds from 1970 to <paramref name="utcTime"/>, rounded to the nearest second.</summary>
    public static long DateToTimestamp(DateTime utcTime) => (long)Math.Round((utcTime - Epoch).TotalSeconds);

    /// <summary>
    /// The local date and time that lies <paramref name="timeStamp"/> seconds after 1970-01-01 00:00 UTC,
    /// local by the engine clock's offset from UTC.
    /// </summary>
    public static DateTime TimestampToDate(long timeStamp) =>
        DateTime.SpecifyKind(Epoch + (Clock.Now - Clock.UtcNow), DateTimeKind.Local).AddSeconds(timeStamp);

    public static Vector3 GetV3(string ss)
    {
        var parts = ss.Split(',');
        return new Vector3(
            float.Parse(parts[0], CultureInfo.InvariantCulture),
            float.Parse(parts[1], CultureInfo.InvariantCulture),
            float.Parse(parts[2], CultureInfo.InvariantCulture));
    }

    public static Vector3 CalculateBezierPoint(float t, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        float u = 1 - t;
        return u * u * u * p0 + 3 * u * u * t * p1 + 3 * u * t * t * p2 + t * t * t * p3;
    }

    public static List<Vector3> GetCalculateBezierPoints(List<Vector3> controlPoints, int segmentsPerCurve)
    {
        var points = new List<Vector3>();
        for (int i = 0; i + 3 < controlPoints.Count; i += 3)
        {
            for (int j = 0; j <= segmentsPerCurve; j++)
            {
                float t = j / (float)segmentsPerCurve;
                points.Add(CalculateBezierPoint(t, controlPoints[i], controlPoints[i + 1], controlPoints[i + 2], controlPoints[i + 3]));
            }
        }
        return points;
    }

    /// <summary>Whether two rectangles given by opposite corners overlap or touch.</summary>
    public static bool InIntersect(float ax1, float ay1, float ax2, float ay2, float bx1, float by1, float bx2, float by2) =>
        Math.Max(Math.Min(ax1, ax2), Math.Min(bx1, bx2)) <= Math.Min(Math.Max(ax1, ax2), Math.Max(bx1, bx2))
        && Math.Max(Math.Min(ay1, ay2), Math.Min(by1, by2)) <= Math.Min(Math.Max(ay1, ay2), Math.Max(by1, by2));

    /// <summary>Whether the segments a1-a2 and b1-b2 cross; parallel segments never do.</summary>
    public static bool Intersects(Vector2 a1, Vector2 a2, Vector2 b1, Vector2 b2, out Vector2 v)
    {
        v = Vector2.Zero;
        var r = a2 - a1;
        var s = b2 - b1;
        float denominator = r.X * s.Y - r.Y * s.X;
        if (denominator == 0)
        {
            return false;
        }
        var d = b1 - a1;
        float t = (d.X * s.Y - d.Y * s.X) / denominator;
        float u = (d.X * r.Y - d.Y * r.X) / denominator;
        if (t < 0 || t > 1 || u < 0 || u > 1)
        {
            return false;
        }
        v = a1 + t * r;
        return true;
    }

    /// <summary>The item's sprite in the atlas "Icon", named by its "Item" row; null (reported) without a row.</summary>
    public static async Task<Sprite?> GetItemSprite(int id)
    {
        var row = ItemConfig.Get(id);
        if (row is null)
        {
            DesignDataFaults.Report("ConstantHelper.GetItemSprite() => no Item row " + id);
            return null;
        }
        return await SpriteAtlasMgr.Instance.LoadSprite("Icon", row.Icon);
    }

    /// <summary>A world position's screen point relative to the screen centre, scaled to the canvas rectangle's size.</summary>
    public static Vector2 ConvertWorldToUgui(RectTransform canvasRect, Vector3 position, Camera camera)
    {
        var screen = camera.WorldToScreenPoint(position);
        var size = canvasRect.Rect.Size;
        return new Vector2(
            (screen.X - Screen.Width / 2f) * size.X / Screen.Width,
            (screen.Y - Screen.Height / 2f) * size.Y / Screen.Height);
    }

    /// <summary>A world position as a local point of the canvas rectangle; a position behind the camera is mirrored.</summary>
    public static Vector2 WorldToCanvasPoint(Camera camera, Canvas canvas, Vector3 worldPos)
    {
        var screen = camera.WorldToScreenPoint(worldPos);
        var point = new Vector2(screen.X, screen.Y);
        if (screen.Z < 0)
        {
            point = -point;
        }
        if (canvas.Transform is RectTransform rect && RectTransformUtility.ScreenPointToLocalPoint(rect, point, out var local))
        {
            return local;
        }
        return Vector2.Zero;
    }

    /// <summary>A UI object's screen point (through the UI camera) as a world point of the camera, at the depth of the camera's distance from z = 0.</summary>
    public static Vector3 CanvasPointToWorld(Camera camera, Camera uiCamera, SceneObject uiObject)
    {
        var screen = uiCamera.WorldToScreenPoint(uiObject.Transform.Position);
        return camera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, Math.Abs(camera.Transform.Position.Z)));
    }
}
