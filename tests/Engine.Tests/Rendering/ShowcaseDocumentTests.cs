/*
 * Loads the model and scene documents kept in the repository through the parser and builders, and
 * checks that an inline model gets a shared mesh and a collider. The two content tests find their
 * JSON through Repo, so the test binaries must lie somewhere below the repository root. xunit
 * makes a new instance for each test and disposes it afterwards, so each test runs with a
 * TestEngine of its own.
 */
using Engine.Core;
using Engine.Models;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Tests.Rendering;

public sealed class ShowcaseDocumentTests : IDisposable
{
    private readonly TestEngine _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Climbs from the folder of the test binaries towards the drive root and stops at the first
    /// folder that holds the solution file. Parent is null at the drive root, which ends the loop
    /// and leads to the exception.
    /// </summary>
    private static string Repo()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Stormvale.slnx"))) return dir.FullName;
        throw new InvalidOperationException("The repository root was not found.");
    }

    [Fact]
    public void ContentModels_AllParse()
    {
        var files = Directory.GetFiles(Path.Combine(Repo(), "content", "models"), "*.json");
        Assert.NotEmpty(files);
        foreach (var f in files)
        {
            var model = ModelBuilder.Parse(File.ReadAllText(f), f);
            // The model's name must equal its file name without the extension, so renaming one
            // means renaming the other.
            Assert.Equal(Path.GetFileNameWithoutExtension(f), model.Name);
            Assert.InRange(ModelBuilder.Build(model).VertexCount, 24, Mesh.MaxVertices);
        }
    }

    [Fact]
    public void WorldShowcase_BuildsAndItsItemsFallOntoTheFloor()
    {
        ModelLibrary.AddFolder(Path.Combine(Repo(), "content", "models"));
        var path = Path.Combine(Repo(), "content", "scenes", "WorldShowcase.json");
        var doc = SceneDocument.Parse(File.ReadAllText(path), path);
        Assert.Empty(DocumentBuilder.Validate(doc));
        DocumentBuilder.BuildScene(doc, _t.Engine.Scenes.ActiveScene);
        // Lets the simulation run before positions are read, so the ranges below judge where the
        // items came to rest and not where the document placed them.
        _t.Advance(6);

        var items = SceneObject.Find("Items")!.Transform.Children;
        Assert.True(items.Count >= 30);
        foreach (var item in items)
        {
            var p = item.Position;
            Assert.InRange(p.Y, -0.1f, 1.5f);
            Assert.InRange(p.X, -4f, 4f);
            Assert.InRange(p.Z, -5f, 5f);
        }
        // Renderers with equal material texts share one material, so they draw in one batch.
        var walls = SceneObject.FindAll<MeshRenderer>().Where(r => r.Name is "left" or "right" or "front" or "back").ToList();
        Assert.Equal(4, walls.Count);
        Assert.Single(walls.Select(w => w.Material).Distinct());
        Assert.True(PhysicsWorld.Current.BodyCount >= 30);
    }

    [Fact]
    public void CopiesOfAnInlineModel_ShareOneMesh_AndGetAConvexCollider()
    {
        var item = new SceneObject("item");
        item.AddComponent<ModelRenderer>().Description = new ModelDescription
        {
            Name = "Inline",
            Parts = { new ModelPart { Shape = PrimitiveShape.Sphere, Color = Color.Red, Position = new System.Numerics.Vector3(0, 0.2f, 0) } },
        };
        var copy = SceneObject.Instantiate(item);
        var mesh = item.GetComponent<MeshFilter>()!.Mesh;
        Assert.NotNull(mesh);
        Assert.Same(mesh, copy.GetComponent<MeshFilter>()!.Mesh);
        Assert.NotNull(copy.GetComponent<MeshCollider>());
        Assert.True(PhysicsWorld.Current.RayCast(new Ray(new System.Numerics.Vector3(0, 5, 0), -System.Numerics.Vector3.UnitY), out var hit));
        // The sphere's centre is 0.2 up and its top is met at 0.7, so its radius is 0.5. One
        // decimal is compared, which leaves room for a faceted surface.
        Assert.Equal(0.7f, hit.Point.Y, 1);
    }
}
