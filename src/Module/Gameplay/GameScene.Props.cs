using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Tween;
using GameHotfix.Framework;
using GameHotfix.Game;
using GameInit.Framework;

namespace Game.GameLogic.Hotfix;

/// <summary>The props, boosters, revive and tutorial hints on the board: the magnet pulls a kind into the bar, back
/// and the revive return bar items to the board, the fan throws every item up, the lightning strikes up to three
/// kinds at the real start.</summary>
public partial class GameScene
{
    private const string LightningPath = "Effect/" + "Eff_Lighting" + ".prefab";
    private const float StrikeStep = 0.2f;
    private const float StrikeDelay = 0.3f;
    private const float StrikeEffectTime = 2f;
    private const float BackTime = 0.5f;
    private const int StrikeKinds = 3;
    private const int StrikePerKind = 3;
    private const int MagnetMostKinds = 5;

    /// <summary>Uses a prop or booster on the board; true when it took effect.</summary>
    public bool UseProps(Constant.ItemID id)
    {
        switch (id)
        {
            case Constant.ItemID.Magnet: return UseMagnet();
            case Constant.ItemID.Back: return UseBack();
            case Constant.ItemID.Fan: return UseFan();
            case Constant.ItemID.LightningBooster:
            case Constant.ItemID.Infinitelightning:
                UseLightning();
                return true;
            default:
                // The snowflake and the clocks act on the time, in the play window.
                return true;
        }
    }

    // ---- magnet

    /// <summary>Pulls the kind nearest to a triple in the bar (or the goal kind with the fewest left) until it has three.</summary>
    public bool UseMagnet()
    {
        if (_collectTiles == null) return false;
        int kind;
        int have = 0;
        if (_collectTiles.Count == 0)
        {
            kind = FindTargetID();
            if (kind == 0) return false;
        }
        else
        {
            var groups = GroupByKind(_collectTiles, false);
            if (groups.Count > MagnetMostKinds) return false;
            int best = -1;
            for (int g = 0; g < groups.Count; g++)
            {
                var group = groups[g];
                if (group.Count > 2 || group[0].ItemType == Tile.Type.Activity) continue;
                if (best < 0 || group.Count > groups[best].Count) best = g;
            }
            if (best >= 0)
            {
                kind = groups[best][0].ID;
                have = groups[best].Count;
            }
            else
            {
                kind = FindTargetID();
                if (kind == 0) return false;
            }
        }
        // Every pulled item needs a place of its own: with too few free places the magnet is refused, and not
        // used up, rather than pulling part of its items or none.
        int count = OnBoard(kind, 3 - have);
        if (count > BarPlaces - PlacesTaken()) return false;
        UseMagnet(kind, count);
        return true;
    }

    /// <summary>How many items of the kind, <paramref name="most"/> at most, the board holds for the magnet.</summary>
    private int OnBoard(int kind, int most)
    {
        int n = 0;
        if (_tiles == null) return 0;
        for (int i = 0; i < _tiles.Count && n < most; i++)
        {
            if (FreeForMagnet(_tiles[i], kind)) n++;
        }
        return n;
    }

    /// <summary>An item of the kind on the board, neither in the bar nor on its way out.</summary>
    private bool FreeForMagnet(Tile tile, int kind) =>
        tile.ID == kind && !tile.IsDelete && tile.Root != null && (_collectTiles == null || !_collectTiles.Contains(tile));

    /// <summary>The goal kind with the fewest items left (not 0, below 9999); the earlier on a tie; 0 when none.</summary>
    public int FindTargetID()
    {
        int kind = 0;
        int fewest = int.MaxValue;
        foreach (var pair in GamePlayData.Instance.GetRealLevelTargets())
        {
            if (pair.Value == 0 || pair.Value >= 9999) continue;
            if (pair.Value < fewest)
            {
                fewest = pair.Value;
                kind = pair.Key;
            }
        }
        return kind;
    }

    /// <summary>Flies up to <paramref name="count"/> board items of the kind into the bar.</summary>
    public void UseMagnet(int kind, int count)
    {
        if (_tiles == null || _collectTiles == null) return;
        for (int n = 0; n < count; n++)
        {
            Tile? found = null;
            for (int i = 0; i < _tiles.Count; i++)
            {
                if (FreeForMagnet(_tiles[i], kind))
                {
                    found = _tiles[i];
                    break;
                }
            }
            if (found == null) break;
            found.Disable();
            Collect(found);
            if (!_collectTiles.Contains(found))
            {
                found.Enable();
                break;
            }
            Move(true);
        }
    }

    // ---- back and revive

    /// <summary>Returns the last bar item that is not already on its way out; false when there is none.</summary>
    public bool UseBack()
    {
        if (_collectTiles == null) return false;
        for (int i = _collectTiles.Count - 1; i >= 0; i--)
        {
            var tile = _collectTiles[i];
            if (tile.IsDelete) continue;
            _collectTiles.RemoveAt(i);
            GroupTiles();
            Back(tile);
            return true;
        }
        return false;
    }

    /// <summary>Drops the item back over the board from the shooter's height; it takes input again once it is there.</summary>
    public void Back(Tile tile)
    {
        float h = DropHeight;
        var a = _gameArea;
        var target = new Vector3(RandomSource.Range(a.Left + 1f, a.Right - 1f), RandomSource.Range(h, h + 1f), RandomSource.Range(a.Back + 1.5f, a.Front - 2.5f));
        var body = tile.Rigidbody;
        if (tile.Root != null)
        {
            var scale = tile.Config != null ? tile.Config.Scale.ToVector3(',') : Vector3.One;
            Tweens.Scale(tile.Root.Transform, scale, BackTime);
        }
        if (body == null)
        {
            tile.Enable();
            return;
        }
        Tweens.Kill(body);
        int generation = _generation;
        Tweens.Move(body, target, BackTime).OnComplete(() =>
        {
            if (generation == _generation && tile.Root != null) tile.Enable();
        });
    }

    /// <summary>The revive of a full bar: the last three bar items that are not on their way out go back to the board.</summary>
    public void Revive()
    {
        if (_collectTiles == null) return;
        int returned = 0;
        for (int i = _collectTiles.Count - 1; i >= 0 && returned < 3; i--)
        {
            var tile = _collectTiles[i];
            if (tile.IsDelete) continue;
            _collectTiles.RemoveAt(i);
            Back(tile);
            returned++;
        }
        GroupTiles();
    }

    // ---- fan

    /// <summary>Every item gets its own upward push; the bar's kinematic items stay where they are.</summary>
    public bool UseFan()
    {
        if (_tiles == null) return true;
        for (int i = 0; i < _tiles.Count; i++)
        {
            var tile = _tiles[i];
            if (tile.Root == null || tile.Rigidbody == null) continue;
            tile.Rigidbody.WakeUp();
            tile.Rigidbody.AddImpulse(new Vector3(RandomSource.Range(-5f, 5f), RandomSource.Range(3f, 20f), RandomSource.Range(-5f, 5f)));
        }
        return true;
    }

    // ---- lightning

    /// <summary>Strikes three items of each of up to three kinds, one every 0.2 seconds; their goals drop at once,
    /// and after the last strike the level is tested, so a strike that completes the goals wins.</summary>
    public bool UseLightning()
    {
        var taken = TakeStrikeTargets();
        if (taken.Count == 0) return true;
        SceneObject? template = null;
        try
        {
            template = ResourceManager.LoadAssetSync<SceneObject>(LightningPath);
        }
        catch (Exception e)
        {
            Logger.LogError("GameScene.UseLightning: " + LightningPath + " failed to load: " + e.Message);
        }
        if (template == null) Logger.LogError("GameScene.UseLightning: no effect " + LightningPath);
        int generation = _generation;
        int left = taken.Count;
        for (int i = 0; i < taken.Count; i++)
        {
            var tile = taken[i];
            SceneObject? effect = template != null ? MakeStrikeEffect(template, tile) : null;
            var seq = Tweens.Sequence().SetTarget(tile);
            seq.AppendInterval(i * StrikeStep);
            seq.AppendCallback(() =>
            {
                if (generation != _generation) return;
                if (effect != null) effect.SetActive(true);
                SoundManager.Instance.PlaySound("AU_Lightning", false);
            });
            seq.AppendInterval(StrikeDelay);
            seq.AppendCallback(() =>
            {
                if (generation != _generation) return;
                DestroyTile(tile);
                left--;
                if (left == 0) CheckGameState();
            });
            seq.AppendInterval(StrikeEffectTime);
            seq.AppendCallback(() =>
            {
                if (effect != null) EngineObject.Destroy(effect);
            });
            GamePlayData.Instance.DeleteTargets(tile.ID);
        }
        return true;
    }

    /// <summary>The items the lightning takes: the first three of each chosen kind, marked for deletion and without
    /// input from now on, so that no tap or prop can take them in the meantime.</summary>
    public List<Tile> TakeStrikeTargets()
    {
        var taken = new List<Tile>();
        if (_tiles == null) return taken;
        var groups = GroupByKind(_tiles, true);
        var chosen = new List<int>();
        if (groups.Count > StrikeKinds)
        {
            while (chosen.Count < StrikeKinds)
            {
                int g = RandomSource.Range(0, groups.Count);
                if (!chosen.Contains(g)) chosen.Add(g);
            }
        }
        else
        {
            for (int g = 0; g < groups.Count; g++) chosen.Add(g);
        }
        for (int c = 0; c < chosen.Count; c++)
        {
            var group = groups[chosen[c]];
            if (group.Count < StrikePerKind) continue;
            for (int j = 0; j < StrikePerKind; j++)
            {
                group[j].IsDelete = true;
                group[j].Disable();
                taken.Add(group[j]);
            }
        }
        return taken;
    }

    /// <summary>The items grouped by kind, the groups in the order of their kinds' first appearance; with
    /// <paramref name="boardOnly"/> only the items on the board that are not on their way out.</summary>
    private List<List<Tile>> GroupByKind(List<Tile> tiles, bool boardOnly)
    {
        var groups = new List<List<Tile>>();
        for (int i = 0; i < tiles.Count; i++)
        {
            var tile = tiles[i];
            if (boardOnly && (tile.IsDelete || tile.Root == null || (_collectTiles != null && _collectTiles.Contains(tile)))) continue;
            List<Tile>? group = null;
            for (int g = 0; g < groups.Count && group == null; g++)
            {
                if (groups[g][0].ID == tile.ID) group = groups[g];
            }
            if (group == null)
            {
                group = new List<Tile>();
                groups.Add(group);
            }
            group.Add(tile);
        }
        return groups;
    }

    /// <summary>The strike's effect, hidden, where the item meets the touch surface seen from the camera (at the item
    /// itself when the ray misses).</summary>
    private SceneObject MakeStrikeEffect(SceneObject template, Tile tile)
    {
        var effect = SceneObject.Instantiate(template, _goRoot != null ? _goRoot.Transform : null, false);
        var at = tile.Rigidbody != null ? tile.Rigidbody.Position : (tile.Root != null ? tile.Root.Transform.Position : Vector3.Zero);
        if (_camera != null)
        {
            var screen = _camera.WorldToScreenPoint(at);
            var ray = _camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
            RayHit hit;
            if (PhysicsWorld.Current.RayCast(ray, out hit, RayLength, PhysicsLayers.Mask("Touch"), true)) at = hit.Point;
        }
        effect.Transform.Position = at;
        effect.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        effect.SetActive(false);
        return effect;
    }

    // ---- tutorial hints

    /// <summary>Shows the tutorial hint of the level, when one is due.</summary>
    public void ShowGuide()
    {
        var guide = GuideManager.Instance;
        if (guide.IsGuide("GamePlay"))
        {
            int kind = GamePlayData.Instance.PopTargetID();
            if (kind == 0 || _tiles == null || _camera == null) return;
            for (int i = 0; i < _tiles.Count; i++)
            {
                var tile = _tiles[i];
                if (tile.ID != kind || tile.IsDelete || tile.Rigidbody == null || (_collectTiles != null && _collectTiles.Contains(tile))) continue;
                var point = _camera.WorldToScreenPoint(tile.Rigidbody.Position);
                Global.DispatchEvent("OnGuide", new List<object> { kind, point });
                return;
            }
            return;
        }
        if (guide.IsGuide("Magnet") || guide.IsGuide("Fan") || guide.IsGuide("Snow"))
        {
            Global.DispatchEvent("OnGuide", new List<object>());
        }
    }

    /// <summary>Shows the tutorial hint of the back prop, when one is due and back can return an item now: its mask
    /// leaves only the back button, so a bar with nothing to return (weekly goods vanishing alone) shows no hint.</summary>
    public void ShowBackGuide()
    {
        if (!GuideManager.Instance.IsGuide("Back") || !CanBack()) return;
        Global.DispatchEvent("OnGuide", new List<object>());
    }

    /// <summary>Whether the bar holds an item that back can return.</summary>
    public bool CanBack()
    {
        if (_collectTiles == null) return false;
        for (int i = 0; i < _collectTiles.Count; i++)
        {
            if (!_collectTiles[i].IsDelete) return true;
        }
        return false;
    }
}
