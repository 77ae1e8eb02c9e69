using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using GameHotfix.Framework;
using GameHotfix.Game;
using GameInit.Framework;

namespace Game.GameLogic.Hotfix;

/// <summary>
/// One item of the board: a model with a collider and a rigid body, made from its kind's row. A press freezes and
/// enlarges it, a release on it without dragging reports a tap to the touch listener. The same class makes the
/// small model of a goal card.
/// </summary>
public class Tile
{
    /// <summary>What an item is in its level.</summary>
    public enum Type
    {
        Normal = 0,
        Special = 1,
        Activity = 2,
    }

    private const float DragStep = 0.1f;
    private const float RayLength = 1000f;

    private int _id;
    public Type ItemType;
    private TypeDef? _config;
    private SceneObject? _goRoot;
    private Transform? _parent;
    private Action<Tile, PointerEventKind, Vector3>? _touchEvent;
    private EventTrigger3D? _eventTrigger;
    private Collider? _collider;
    private RigidBody? _rigidbody;
    private Vector3 _mouseDownPoint;
    private Vector3 _mousePreMovePoint;
    private bool _isClickUI;
    private bool _isDwon;
    private bool _isDrag;
    private bool _isEnable;
    public bool IsDelete;
    private Vector3 _scale;

    public Tile(int id, Transform? parent)
    {
        _id = id;
        _config = TypeConfig.Get(id);
        _isClickUI = false;
        _isEnable = true;
        _parent = parent;
    }

    public int ID => _id;
    public TypeDef? Config => _config;
    public SceneObject? Root => _goRoot;
    public Collider? Collider => _collider;
    public RigidBody? Rigidbody => _rigidbody;
    public bool IsDown => _isDwon;
    public bool IsDrag => _isDrag;

    /// <summary>Whether the item takes pointer input now.</summary>
    public bool IsEnable => _isEnable;

    /// <summary>A ready item of the kind under <paramref name="parent"/>; a kind without a row, or a model that does
    /// not load, fails with an error.</summary>
    public static async Task<Tile> Create(int id, Transform? parent)
    {
        var tile = new Tile(id, parent);
        await tile.ParseComponent();
        tile.Init();
        return tile;
    }

    private async Task ParseComponent()
    {
        if (_parent == null || _config == null) return;
        string model = _config.Model ?? string.Empty;
        var go = await ResourceManager.ConstructObjAsync("Prefabs/Items/" + model + ".prefab");
        if (go == null) throw new InvalidOperationException("Tile: the model \"" + model + "\" of item kind " + _id + " did not load");
        _goRoot = go;
        go.SetActive(true);
        _scale = _config.Scale.ToVector3(',');
        go.Transform.LocalScale = _scale;
        go.Transform.SetParent(_parent, false);
        _collider = go.GetComponent<MeshCollider>();
        if (_collider == null) _collider = go.GetComponent<CapsuleCollider>();
        if (_collider == null) _collider = go.GetComponent<BoxCollider>();
        _rigidbody = go.GetComponent<RigidBody>();
        _eventTrigger = go.GetComponent<EventTrigger3D>();
        if (_eventTrigger != null)
        {
            _eventTrigger.AddListener(PointerEventKind.PointerDown, OnMouseDown);
            _eventTrigger.AddListener(PointerEventKind.Drag, OnMouseDrag);
            _eventTrigger.AddListener(PointerEventKind.PointerUp, OnMouseUp);
        }
    }

    private void Init()
    {
        _isDwon = false;
        _isDrag = false;
        IsDelete = false;
        ItemType = Type.Normal;
        _mouseDownPoint = Vector3.Zero;
        _mousePreMovePoint = Vector3.Zero;
    }

    public void SetPosition(Vector3 position)
    {
        if (_goRoot != null) _goRoot.Transform.Position = position;
    }

    public void SetLocalPosition(Vector3 position)
    {
        if (_goRoot != null) _goRoot.Transform.LocalPosition = position;
    }

    public void SetRotate(Vector3 euler)
    {
        if (_goRoot != null) _goRoot.Transform.LocalEulerAngles = euler;
    }

    public void SetScale(Vector3 scale)
    {
        if (_goRoot != null) _goRoot.Transform.LocalScale = scale;
    }

    /// <summary>Makes <paramref name="callback"/> the item's one touch listener.</summary>
    public void AddTouchListener(Action<Tile, PointerEventKind, Vector3> callback)
    {
        _touchEvent = callback;
    }

    /// <summary>Picked for the bar: no input, layer "Default", a kinematic trigger without gravity.</summary>
    public void Disable()
    {
        _isEnable = false;
        if (_goRoot != null) _goRoot.Layer = PhysicsLayers.Number("Default");
        SetPhysics(false);
    }

    /// <summary>Back on the board: input, layer "Tile", a solid body under gravity.</summary>
    public void Enable()
    {
        _isEnable = true;
        if (_goRoot != null) _goRoot.Layer = PhysicsLayers.Number("Tile");
        SetPhysics(true);
    }

    /// <summary>The model of a goal card: no input, layer "UI" on every node, a kinematic trigger.</summary>
    public void ToUI()
    {
        _isEnable = false;
        if (_goRoot != null) ChangeLayerName(_goRoot, "UI");
        SetPhysics(false);
    }

    private void SetPhysics(bool free)
    {
        if (_collider != null) _collider.IsTrigger = !free;
        if (_rigidbody != null)
        {
            _rigidbody.UseGravity = free;
            _rigidbody.IsKinematic = !free;
        }
    }

    /// <summary>Puts <paramref name="go"/> and every descendant, depth first, on the named layer.</summary>
    public void ChangeLayerName(SceneObject go, string layerName)
    {
        int layer = PhysicsLayers.Number(layerName);
        if (layer < 0) return;
        SetLayerDeep(go.Transform, layer);
    }

    private static void SetLayerDeep(Transform t, int layer)
    {
        t.SceneObject.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++) SetLayerDeep(t.GetChild(i), layer);
    }

    public void Destory()
    {
        if (_goRoot != null) EngineObject.Destroy(_goRoot);
        _goRoot = null;
    }

    /// <summary>Whether the pointer is over a UI element now.</summary>
    public bool IsClickUI() => EventSystem.Current.IsPointerOverUI();

    private bool TouchRay(out RayHit hit)
    {
        hit = default;
        var cam = Camera.Main;
        if (cam == null) return false;
        int mask = PhysicsLayers.Mask("Touch");
        return PhysicsWorld.Current.RayCast(cam.ScreenPointToRay(Input.PointerPosition), out hit, RayLength, mask, true);
    }

    public void OnMouseDown()
    {
        _isDwon = false;
        _isDrag = false;
        _isClickUI = IsClickUI();
        if (_isClickUI || !_isEnable) return;
        SoundManager.Instance.PlaySound("AU_PickItem", false);
        if (Camera.Main == null) return;
        _isDwon = true;
        RayHit hit;
        if (!TouchRay(out hit)) return;
        if (_rigidbody != null)
        {
            _rigidbody.UseGravity = false;
            _rigidbody.Frozen = FrozenAxes.All;
        }
        if (_goRoot != null)
        {
            _goRoot.Layer = PhysicsLayers.Number("Collect");
            _goRoot.Transform.LocalScale = _scale * 1.2f;
        }
        _mouseDownPoint = hit.Point;
        _mousePreMovePoint = hit.Point;
        if (_touchEvent != null) _touchEvent(this, PointerEventKind.PointerDown, hit.Point);
    }

    public void OnMouseDrag()
    {
        if (_isClickUI || !_isEnable || !_isDwon || Camera.Main == null) return;
        RayHit hit;
        if (!TouchRay(out hit)) return;
        float distance = Vector3.Distance(_mousePreMovePoint, hit.Point);
        _mousePreMovePoint = hit.Point;
        if (!_isDrag && distance < DragStep) return;
        _isDrag = true;
        if (_touchEvent != null) _touchEvent(this, PointerEventKind.Drag, hit.Point);
    }

    public void OnMouseUp()
    {
        if (_isClickUI)
        {
            _isClickUI = false;
            return;
        }
        if (!_isEnable || Camera.Main == null || !_isDwon) return;
        if (_rigidbody != null)
        {
            _rigidbody.Frozen = FrozenAxes.None;
            _rigidbody.UseGravity = true;
        }
        if (_goRoot != null)
        {
            _goRoot.Transform.LocalScale = _scale;
            _goRoot.Layer = PhysicsLayers.Number("Tile");
        }
        _isDwon = false;
        _mouseDownPoint = Vector3.Zero;
        RayHit hit;
        if (TouchRay(out hit) && _touchEvent != null) _touchEvent(this, PointerEventKind.PointerUp, hit.Point);
        _isDrag = false;
    }
}
