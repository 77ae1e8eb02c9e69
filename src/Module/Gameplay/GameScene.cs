using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using GameHotfix.Framework;
using GameHotfix.Game;
using GameInit.Framework;

namespace Game.GameLogic.Hotfix;

/// <summary>
/// The 3D board of a level: the scene made from its template, its camera, the walls fitted to the part of the floor
/// that the play window leaves free, the drop height and the bar anchor; it spawns the items of a level and tears
/// the board down.
/// </summary>
[Engine.Resources.RequiredChildPaths("Prefabs/GameScene", "GameCamera", "Boxes/left", "Boxes/right", "Boxes/front", "Boxes/back", "Plane", "Shooter",
    "Tiles", "Collect/Positions/1")]
public partial class GameScene
{
    private const float RayLength = 1000f;

    private UIPlayWindow? _uiPlayWindow;
    private Camera? _camera;
    private SceneObject? _goRoot;
    private Transform? _tfBoxes;
    private Transform? _tfPlane;
    private Transform? _tfShooter;
    private Transform? _tfCollectBox;
    private Transform? _tfTiles;
    private GameArea _gameArea = new GameArea();
    private List<Tile>? _collectTiles;
    private List<List<Tile>> _groupTiles = new List<List<Tile>>();
    private List<Tile>? _tiles;
    private Vector3 _basePosition;

    /// <summary>Rises at every level set-up and at tear-down, so a spawn or a removal of an earlier board stops.</summary>
    private int _generation;

    /// <summary>The free part of the floor: world x of the side edges, world z of the far and near edges.</summary>
    public class GameArea
    {
        private float _left;
        private float _right;
        private float _front;
        private float _back;

        public float Left => _left;
        public float Right => _right;
        public float Front => _front;
        public float Back => _back;

        public void SetLeft(float value) => _left = value;
        public void SetRight(float value) => _right = value;
        public void SetFront(float value) => _front = value;
        public void SetBack(float value) => _back = value;
    }

    public GameArea Area => _gameArea;
    public Camera? SceneCamera => _camera;
    public SceneObject? RootObject => _goRoot;
    public List<Tile> Tiles => _tiles ?? new List<Tile>();
    public List<Tile> CollectTiles => _collectTiles ?? new List<Tile>();
    public Vector3 BasePosition => _basePosition;

    /// <summary>Opens the play window, builds the scene from its template and fits it to the screen.</summary>
    public static async Task<GameScene> LoadScene()
    {
        await WindowManager.Instance.OpenWindow(UIWindowId.UI_PLAY_WINDOW, null);
        var go = await ResourceManager.ConstructObjAsync("Prefabs/" + "GameScene" + ".prefab");
        var scene = new GameScene();
        scene.Init(go);
        return scene;
    }

    public void Init(SceneObject? root)
    {
        if (root == null) throw new InvalidOperationException("GameScene: the template \"Prefabs/GameScene.prefab\" did not load");
        _goRoot = root;
        root.Name = "GameScene";
        root.SetActive(true);
        _uiPlayWindow = WindowManager.Instance.GetWindow<UIPlayWindow>(UIWindowId.UI_PLAY_WINDOW);
        ParseComponent();
        AdapterWall();
        AdapterCollect();
        var first = _tfCollectBox != null ? _tfCollectBox.Find("Positions/1") : null;
        _basePosition = first != null ? first.Position : Vector3.Zero;
        CheckDropRoom();
    }

    private void ParseComponent()
    {
        var root = _goRoot!.Transform;
        var cam = root.Find("GameCamera");
        _camera = cam != null ? cam.SceneObject.GetComponent<Camera>() : null;
        _tfBoxes = root.Find("Boxes");
        _tfPlane = root.Find("Plane");
        _tfShooter = root.Find("Shooter");
        _tfCollectBox = root.Find("Collect");
        _tfTiles = root.Find("Tiles");
    }

    private bool RayToPlane(Vector3 screen, out RayHit hit)
    {
        hit = default;
        if (_camera == null) return false;
        var ray = _camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        return PhysicsWorld.Current.RayCast(ray, out hit, RayLength, PhysicsLayers.Mask("Plane"), true);
    }

    /// <summary>Casts the four markers of the play window onto the floor.</summary>
    public void BuildGameArea()
    {
        if (_camera == null) return;
        _gameArea = new GameArea();
        if (_uiPlayWindow == null) return;
        RayHit hit;
        if (RayToPlane(_uiPlayWindow.GetLeftScreenPosition(), out hit)) _gameArea.SetLeft(hit.Point.X);
        if (RayToPlane(_uiPlayWindow.GetRightScreenPosition(), out hit)) _gameArea.SetRight(hit.Point.X);
        if (RayToPlane(_uiPlayWindow.GetFrontScreenPosition(), out hit)) _gameArea.SetFront(hit.Point.Z);
        if (RayToPlane(_uiPlayWindow.GetBackScreenPosition(), out hit)) _gameArea.SetBack(hit.Point.Z);
    }

    /// <summary>Moves the walls so that their inner faces lie on the edges of the area.</summary>
    public void AdapterWall()
    {
        BuildGameArea();
        if (_tfBoxes == null) return;
        var left = Wall("left");
        if (left != null)
        {
            var p = left.Transform.Position;
            left.Transform.Position = new Vector3(_gameArea.Left - 0.5f * left.Size.X, p.Y, p.Z);
            ShowWall(left);
        }
        var right = Wall("right");
        if (right != null)
        {
            var p = right.Transform.Position;
            right.Transform.Position = new Vector3(_gameArea.Right + 0.5f * right.Size.X, p.Y, p.Z);
            ShowWall(right);
        }
        var front = Wall("front");
        if (front != null)
        {
            var p = front.Transform.Position;
            front.Transform.Position = new Vector3(p.X, p.Y, _gameArea.Front + 0.5f * front.Size.Z - 0.5f);
            front.Size = new Vector3(MathF.Abs(2f * _gameArea.Left), front.Size.Y, front.Size.Z);
            ShowWall(front);
        }
        var back = Wall("back");
        if (back != null)
        {
            var p = back.Transform.Position;
            back.Transform.Position = new Vector3(p.X, p.Y, _gameArea.Back - 0.5f * back.Size.Z);
            back.Size = new Vector3(MathF.Abs(2f * _gameArea.Left), back.Size.Y, back.Size.Z);
            ShowWall(back);
        }
    }

    private BoxCollider? Wall(string name)
    {
        var t = _tfBoxes!.Find(name);
        return t != null ? t.SceneObject.GetComponent<BoxCollider>() : null;
    }

    /// <summary>A wall's low rim ("View") follows its collider's width and depth.</summary>
    private static void ShowWall(BoxCollider wall)
    {
        var view = wall.Transform.Find("View");
        if (view == null) return;
        var s = view.LocalScale;
        view.LocalScale = new Vector3(wall.Size.X, s.Y, wall.Size.Z);
    }

    /// <summary>Moves the bar anchor to the depth under the play window's bar picture.</summary>
    public void AdapterCollect()
    {
        if (_camera == null || _uiPlayWindow == null || _tfCollectBox == null) return;
        RayHit hit;
        if (!RayToPlane(_uiPlayWindow.GetCollectScreenPosition(), out hit)) return;
        var p = _tfCollectBox.Position;
        _tfCollectBox.Position = new Vector3(p.X, p.Y, hit.Point.Z);
    }

    /// <summary>The tightest drop ranges of the levels (level 1: 1.2 from the sides, 2 from the near and 3 from
    /// the far edge; other levels 1 from every edge) must fit in the fitted area; a screen that leaves less is
    /// refused with an error that names its size.</summary>
    private void CheckDropRoom()
    {
        if (_camera == null) return;
        float width = _gameArea.Right - _gameArea.Left;
        float depth = _gameArea.Front - _gameArea.Back;
        if (width > 2.4f && depth > 5f) return;
        Logger.LogError("GameScene: the play field fitted to the screen " + Screen.Width + "x" + Screen.Height + " is "
            + width.ToString("0.00") + " wide and " + depth.ToString("0.00")
            + " deep; the drop ranges of the levels need more than 2.40 by 5.00. This window size is not supported.");
    }

    /// <summary>Sets a level up and spawns its items; not awaited by the play control.</summary>
    public async Task ReadyGame(int level)
    {
        GamePlayData.Instance.SetLevel(level);
        _generation++;
        int generation = _generation;
        Engine.Tween.Tweens.Kill(this);
        DestroySceneModels();
        BuildCollectData();
        _groupTiles = new List<List<Tile>>();
        try
        {
            await BuildLevelModel(generation);
            if (generation != _generation) return;
            await BuildActivityModel(generation);
        }
        catch (Exception e)
        {
            // The items made so far stay, and the level goes on with them.
            Logger.LogError("GameScene.ReadyGame: spawning level " + level + " stopped: " + e.Message);
        }
    }

    private void NewTiles()
    {
        if (_tiles == null) _tiles = new List<Tile>();
    }

    private void BuildCollectData()
    {
        _collectTiles = new List<Tile>();
        _leavingTiles.Clear();
    }

    private bool IsCurrent(int generation) => generation == _generation && _goRoot != null && _tfTiles != null;

    private float DropHeight => _tfShooter != null ? _tfShooter.Position.Y : 0f;

    /// <summary>Spawns three items per triple of every goal and interference kind.</summary>
    private async Task BuildLevelModel(int generation)
    {
        NewTiles();
        var models = GamePlayData.Instance.GetModels();
        int level = GamePlayData.Instance.Level;
        foreach (var pair in models)
        {
            int count = pair.Value * 3;
            for (int i = 0; i < count; i++)
            {
                var tile = await Tile.Create(pair.Key, _tfTiles);
                if (!IsCurrent(generation))
                {
                    tile.Destory();
                    return;
                }
                Place(tile, level == 1);
                tile.SetRotate(new Vector3(0f, RandomSource.Range(0f, 360f), 0f));
                tile.AddTouchListener(OnTouchEvent);
                _tiles!.Add(tile);
            }
        }
    }

    /// <summary>Spawns 1 to 4 goods of the running weekly challenge, after the level's items.</summary>
    private async Task BuildActivityModel(int generation)
    {
        NewTiles();
        int kind = WeekChallengeModel.Instance.GetItemId();
        if (kind == -1 || TypeConfig.Get(kind) == null) return;
        int n = RandomSource.Range(1, 5);
        for (int i = 0; i < n; i++)
        {
            var tile = await Tile.Create(kind, _tfTiles);
            if (!IsCurrent(generation))
            {
                tile.Destory();
                return;
            }
            Place(tile, false);
            tile.AddTouchListener(OnTouchEvent);
            tile.ItemType = Tile.Type.Activity;
            _tiles!.Add(tile);
        }
    }

    /// <summary>A random drop point over the area: level 1 drops lower and further from the edges.</summary>
    private void Place(Tile tile, bool firstLevel)
    {
        if (tile.Root == null) throw new InvalidOperationException("GameScene: item kind " + tile.ID + " has no model to place");
        float h = DropHeight;
        var a = _gameArea;
        Vector3 p;
        if (firstLevel)
        {
            p = new Vector3(RandomSource.Range(a.Left + 1.2f, a.Right - 1.2f), RandomSource.Range(h, h + 0.5f), RandomSource.Range(a.Back + 2f, a.Front - 3f));
        }
        else
        {
            p = new Vector3(RandomSource.Range(a.Left + 1f, a.Right - 1f), RandomSource.Range(h, h + 5f), RandomSource.Range(a.Back + 1f, a.Front - 1f));
        }
        tile.SetPosition(p);
    }

    /// <summary>Closes the play window and destroys the items and the scene.</summary>
    public void DestroyScene()
    {
        _generation++;
        Engine.Tween.Tweens.Kill(this);
        WindowManager.Instance.CloseWindow(UIWindowId.UI_PLAY_WINDOW);
        DestroySceneModels();
        if (_goRoot != null) EngineObject.Destroy(_goRoot);
        _goRoot = null;
    }

    private void DestroySceneModels()
    {
        if (_tiles != null)
        {
            for (int i = 0; i < _tiles.Count; i++) _tiles[i].Destory();
        }
        _tiles = null;
    }
}
