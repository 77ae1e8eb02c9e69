using System.Numerics;
using Engine.Core;
using Engine.Models;
using Engine.Physics;

namespace Engine.Showcase;

/// <summary>Drops model items over the floor of a showcase scene: <see cref="Count"/> of them, or
/// <see cref="BenchCount"/> when the program runs with "--bench".</summary>
public sealed class ShowcaseSpawner : Behaviour
{
    /// <summary>Model names, used in turn.</summary>
    public string[] Models { get; set; } = Array.Empty<string>();

    /// <summary>Items dropped normally. Default value: 36.</summary>
    public int Count { get; set; } = 36;

    /// <summary>Items dropped in benchmark mode. Default value: 300.</summary>
    public int BenchCount { get; set; } = 300;

    /// <summary>Half the width (x) and depth (z) of the drop area.</summary>
    public Vector2 HalfArea { get; set; } = new(3f, 4f);

    /// <summary>Lowest drop height; items spread up to <see cref="DropSpread"/> above it.</summary>
    public float DropHeight { get; set; } = 3f;

    /// <summary>Height range of the drops. Default value: 6.</summary>
    public float DropSpread { get; set; } = 6f;

    /// <summary>Uniform scale of the items. Default value: 1.</summary>
    public float ItemScale { get; set; } = 1f;

    /// <summary>Seed of the placement, so runs repeat.</summary>
    public int Seed { get; set; } = 7;

    /// <summary>The items made.</summary>
    public List<SceneObject> Items { get; } = new();

    protected internal override void OnStarted()
    {
        if (Models.Length == 0) return;
        var random = new RandomSource(Seed);
        int n = ShowcaseBenchmark.Requested ? BenchCount : Count;
        for (int i = 0; i < n; i++)
        {
            var item = new SceneObject($"Item{i}") { Layer = SceneObject.Layer };
            item.Transform.SetParent(Transform, false);
            item.Transform.Position = new Vector3(random.NextFloat(-HalfArea.X, HalfArea.X), DropHeight + random.NextFloat(0, DropSpread), random.NextFloat(-HalfArea.Y, HalfArea.Y));
            item.Transform.LocalEulerAngles = new Vector3(random.NextFloat(0, 360), random.NextFloat(0, 360), 0);
            item.Transform.LocalScale = new Vector3(ItemScale);
            item.AddComponent<ModelRenderer>().Model = Models[i % Models.Length];
            item.AddComponent<RigidBody>();
            item.AddComponent<ShowcasePickable>();
            Items.Add(item);
        }
    }
}
