using System.Numerics;
using Engine.Core;
using Engine.Tween;
using GameHotfix.Framework;
using GameHotfix.Game;
using GameInit.Framework;

namespace Game.GameLogic.Hotfix;

/// <summary>Picking, the collection bar and matching: a tapped item flies into the bar beside its kind, three
/// alike vanish together, and after each pass of removals the level is tested for a loss and a win.</summary>
public partial class GameScene
{
    private const float SlotStep = 1.59f;
    private const float LayoutTime = 0.3f;
    private const float PullTime = 0.2f;
    private const float BurstDelay = 0.05f;
    private const float SpinTime = 7f;
    private const int BarPlaces = 7;
    private const string EffectPath = "Effect/" + "eff_xiaosan" + ".prefab";

    /// <summary>Items of a removal that have left the bar list but not vanished yet; they still hold their places.</summary>
    private readonly List<Tile> _leavingTiles = new List<Tile>();

    /// <summary>The touch callback of every board item; only the release is acted on.</summary>
    public void OnTouchEvent(Tile tile, PointerEventKind kind, Vector3 point)
    {
        if (kind == PointerEventKind.PointerUp) OnMouseUp(tile, point);
    }

    public void OnMouseDown(Tile tile, Vector3 point)
    {
    }

    public void OnMouseDrag(Tile tile, Vector3 point)
    {
    }

    /// <summary>A tap: the item goes into the bar. A full bar refuses it and puts it back on the board as it was;
    /// the layout that is running goes on, so taps on a full bar never put off the pass that tests for the loss.</summary>
    public void OnMouseUp(Tile tile, Vector3 point)
    {
        if (tile.IsDrag || GamePlayData.Instance.GameState != 0) return;
        tile.Disable();
        Collect(tile);
        if (_collectTiles != null && _collectTiles.Contains(tile)) Move(true);
        else tile.Enable();
        ShowGuide();
        ShowBackGuide();
    }

    /// <summary>Puts the item right after the last bar item of its kind, or at the end.</summary>
    public void Collect(Tile tile)
    {
        if (_collectTiles == null || IsFull()) return;
        int last = -1;
        for (int i = 0; i < _collectTiles.Count; i++)
        {
            if (_collectTiles[i].ID == tile.ID) last = i;
        }
        if (last >= 0) _collectTiles.Insert(last + 1, tile);
        else _collectTiles.Add(tile);
        GroupTiles();
        DeleteTarget();
    }

    /// <summary>The bar takes no further item: its 7 places are taken, or it holds more than 6 distinct kinds. A
    /// place is taken by every bar item, counted for a removal or not, and by every item of a removal until it has
    /// vanished, so that quick taps never stack an eighth item beside the bar.</summary>
    public bool IsFull()
    {
        if (_collectTiles == null) return false;
        if (PlacesTaken() >= BarPlaces) return true;
        var kinds = new List<int>();
        for (int i = 0; i < _collectTiles.Count; i++)
        {
            if (!kinds.Contains(_collectTiles[i].ID)) kinds.Add(_collectTiles[i].ID);
        }
        return kinds.Count > BarPlaces - 1;
    }

    /// <summary>The places of the bar that hold an item now, those of items on their way out included.</summary>
    public int PlacesTaken()
    {
        if (_collectTiles == null) return 0;
        for (int i = _leavingTiles.Count - 1; i >= 0; i--)
        {
            if (_leavingTiles[i].Root == null) _leavingTiles.RemoveAt(i);
        }
        return _collectTiles.Count + _leavingTiles.Count;
    }

    /// <summary>The groups that the next removal takes: complete triples, and weekly goods at once. Goods and level
    /// items of one kind are grouped apart, so goods never take a level item with them (which would leave a goal
    /// count that no triple can finish).</summary>
    public void GroupTiles()
    {
        var groups = new List<List<Tile>>();
        if (_collectTiles == null)
        {
            _groupTiles = groups;
            return;
        }
        var kinds = new List<int>();
        var perKind = new List<List<Tile>>();
        for (int i = 0; i < _collectTiles.Count; i++)
        {
            var tile = _collectTiles[i];
            int key = tile.ItemType == Tile.Type.Activity ? -tile.ID - 1 : tile.ID;
            int at = kinds.IndexOf(key);
            if (at < 0)
            {
                kinds.Add(key);
                perKind.Add(new List<Tile>());
                at = kinds.Count - 1;
            }
            perKind[at].Add(tile);
        }
        for (int k = 0; k < perKind.Count; k++)
        {
            var items = perKind[k];
            for (int start = 0; start < items.Count; start += 3)
            {
                var run = new List<Tile>();
                for (int j = start; j < start + 3 && j < items.Count; j++) run.Add(items[j]);
                if (run.Count == 3 || run[0].ItemType == Tile.Type.Activity) groups.Add(run);
            }
        }
        _groupTiles = groups;
    }

    /// <summary>Every grouped item not yet counted lowers its goal once.</summary>
    public void DeleteTarget()
    {
        for (int g = 0; g < _groupTiles.Count; g++)
        {
            var group = _groupTiles[g];
            for (int i = 0; i < group.Count; i++)
            {
                if (group[i].IsDelete) continue;
                group[i].IsDelete = true;
                GamePlayData.Instance.DeleteTargets(group[i].ID);
            }
        }
    }

    /// <summary>Lays the bar out again; a running layout and its pending callbacks are dropped.</summary>
    public void Move(bool restartRotate)
    {
        Tweens.Kill(this);
        var seq = Tweens.Sequence().SetTarget(this);
        if (_collectTiles != null)
        {
            for (int i = 0; i < _collectTiles.Count; i++)
            {
                var tile = _collectTiles[i];
                if (tile.Rigidbody != null)
                {
                    seq.Insert(0f, Tweens.Move(tile.Rigidbody, _basePosition + new Vector3(SlotStep * i, 0f, 0f), LayoutTime));
                    if (restartRotate)
                    {
                        var dir = tile.Config != null ? tile.Config.CollectDir.ToVector3('|') : Vector3.Zero;
                        seq.Insert(0f, Tweens.Rotate(tile.Rigidbody, dir, LayoutTime));
                    }
                }
                if (tile.Root != null) seq.Insert(0f, Tweens.Scale(tile.Root.Transform, 0.9f, LayoutTime));
            }
        }
        int generation = _generation;
        seq.AppendCallback(() =>
        {
            if (generation != _generation) return;
            Rotate();
            Delete();
        });
    }

    /// <summary>Every bar item spins about the vertical axis, endlessly, once in 7 seconds.</summary>
    public void Rotate()
    {
        if (_collectTiles == null) return;
        for (int i = 0; i < _collectTiles.Count; i++)
        {
            var body = _collectTiles[i].Rigidbody;
            if (body == null) continue;
            Tweens.Kill(body);
            Tweens.Rotate(body, new Vector3(0f, 360f, 0f), SpinTime).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart).SetId("LoopRotate");
        }
    }

    /// <summary>The removal pass: every group goes at once; then the bar closes up and the state is tested.</summary>
    public void Delete()
    {
        var seq = Tweens.Sequence();
        var groups = _groupTiles;
        for (int i = 0; i < groups.Count; i++) seq.Insert(0f, Delete(groups[i]));
        int generation = _generation;
        if (groups.Count > 0)
        {
            seq.AppendCallback(() =>
            {
                if (generation != _generation) return;
                GroupTiles();
                Move(false);
            });
        }
        seq.AppendCallback(() =>
        {
            if (generation == _generation) CheckGameState();
        });
    }

    /// <summary>The removal of one group: a triple meets in its middle, smaller goods groups shrink away.</summary>
    public TweenSequence Delete(List<Tile> tiles)
    {
        var seq = Tweens.Sequence();
        return tiles.Count > 2 ? DeleteNomal(seq, tiles) : DeleteActivity(seq, tiles);
    }

    public TweenSequence DeleteNomal(TweenSequence seq, List<Tile> tiles)
    {
        var middle = tiles[1];
        var meet = middle.Rigidbody != null ? middle.Rigidbody.Position : Vector3.Zero;
        for (int i = 0; i < tiles.Count; i++)
        {
            var tile = tiles[i];
            if (_collectTiles != null) _collectTiles.Remove(tile);
            _leavingTiles.Add(tile);
            if (tile == middle || tile.Rigidbody == null) continue;
            seq.Insert(0f, Tweens.Move(tile.Rigidbody, meet, PullTime).SetEase(Ease.InBack));
        }
        seq.AppendInterval(BurstDelay);
        int generation = _generation;
        seq.AppendCallback(() =>
        {
            if (generation != _generation) return;
            DeleteEffect(middle);
            DestroyTiles(tiles);
        });
        SoundManager.Instance.PlaySound("AU_RecycledItem", false);
        return seq;
    }

    public TweenSequence DeleteActivity(TweenSequence seq, List<Tile> tiles)
    {
        if (tiles.Count == 0) return seq;
        for (int i = 0; i < tiles.Count; i++)
        {
            var tile = tiles[i];
            if (_collectTiles != null) _collectTiles.Remove(tile);
            _leavingTiles.Add(tile);
            // A collider shrunk to nothing has no shape; the goods are taken off the physics first.
            if (tile.Collider != null) tile.Collider.Enabled = false;
            if (tile.Root != null) seq.Insert(0f, Tweens.Scale(tile.Root.Transform, 0f, PullTime).SetEase(Ease.InBack));
        }
        seq.AppendInterval(BurstDelay);
        int generation = _generation;
        var first = tiles[0];
        seq.AppendCallback(() =>
        {
            if (generation != _generation) return;
            DeleteEffect(first);
            DestroyTiles(tiles);
        });
        SoundManager.Instance.PlaySound("AU_RecycledItem", false);
        return seq;
    }

    /// <summary>The burst where the item stood, for 2 seconds. A burst that cannot be shown is logged and the
    /// removal goes on without it.</summary>
    public void DeleteEffect(Tile tile)
    {
        SceneObject? template = null;
        try
        {
            template = ResourceManager.LoadAssetSync<SceneObject>(EffectPath);
        }
        catch (Exception e)
        {
            Logger.LogError("GameScene.DeleteEffect: " + EffectPath + " failed to load: " + e.Message);
        }
        if (template == null)
        {
            Logger.LogError("GameScene.DeleteEffect: no effect " + EffectPath);
            return;
        }
        var effect = SceneObject.Instantiate(template, _tfCollectBox, false);
        effect.SetActive(true);
        if (tile.Rigidbody != null) effect.Transform.Position = tile.Rigidbody.Position;
        Tweens.Sequence().AppendInterval(2f).AppendCallback(() => EngineObject.Destroy(effect));
    }

    public void DestroyTiles(List<Tile> tiles)
    {
        for (int i = 0; i < tiles.Count; i++) DestroyTile(tiles[i]);
    }

    public void DestroyTile(Tile tile)
    {
        if (tile.ItemType == Tile.Type.Activity) GamePlayData.Instance.WeekActivityFinishCount += 1;
        tile.Destory();
        if (_tiles != null) _tiles.Remove(tile);
        if (_collectTiles != null) _collectTiles.Remove(tile);
        _leavingTiles.Remove(tile);
        Global.DispatchEvent("OnDelete", tile);
    }

    /// <summary>After a removal pass: 7 or more items still in the bar lose the level, no goal left wins it. Items
    /// already counted for a removal that has not run yet (rapid taps) do not count towards the loss, and the win
    /// waits until they have vanished: the pass that removes them tests again.</summary>
    public void CheckGameState()
    {
        var data = GamePlayData.Instance;
        if (data.GameState != 0) return;
        int standing = 0;
        int pending = 0;
        if (_collectTiles != null)
        {
            for (int i = 0; i < _collectTiles.Count; i++)
            {
                if (_collectTiles[i].IsDelete) pending++;
                else standing++;
            }
        }
        if (standing >= BarPlaces)
        {
            data.GameState = 2;
            GameManagerEx.Instance.DispatchEvent(GameEventName.EVENT_NAME_FAIL, FailDialogView.ReviveType.Full);
        }
        else if (pending == 0 && data.IsFinish())
        {
            data.GameState = 1;
            GameManagerEx.Instance.DispatchEvent(GameEventName.EVENT_NAME_FINISH, null);
        }
    }
}
