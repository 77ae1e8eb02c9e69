/*
 * Checks the meshes that ModelBuilder makes from primitive parts, and its parsing of JSON
 * descriptions. Geometry is judged by bounds, triangle winding, vertex counts and colours, so a
 * change in tessellation passes as long as size and orientation hold.
 */
using System.Numerics;
using Engine.Models;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class ModelBuilderTests
{
    /// <summary>
    /// Builds a mesh from one red part. The parameters are nullable because Vector3.One cannot be a
    /// default value; null means the origin or unit scale.
    /// </summary>
    private static Mesh One(PrimitiveShape shape, Vector3? position = null, Vector3? scale = null) => ModelBuilder.Build(new ModelDescription
    {
        Name = shape.ToString(),
        Parts = { new ModelPart { Shape = shape, Position = position ?? Vector3.Zero, Scale = scale ?? Vector3.One, Color = Engine.Core.Color.Red } },
    });

    /// <summary>
    /// Sizes are half extents, so the capsule is 1 wide and 2 high, while the others fit a unit
    /// cube.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveShape.Box, 0.5f, 0.5f)]
    [InlineData(PrimitiveShape.Sphere, 0.5f, 0.5f)]
    [InlineData(PrimitiveShape.Cylinder, 0.5f, 0.5f)]
    [InlineData(PrimitiveShape.Cone, 0.5f, 0.5f)]
    [InlineData(PrimitiveShape.Capsule, 0.5f, 1f)]
    public void ConvexPrimitives_HaveUnitSize_AndFaceOutwards(PrimitiveShape shape, float halfWidth, float halfHeight)
    {
        var mesh = One(shape);
        Assert.Equal(halfWidth, mesh.BoundsMax.X, 2);
        Assert.Equal(halfHeight, mesh.BoundsMax.Y, 2);
        Assert.Equal(-halfHeight, mesh.BoundsMin.Y, 2);
        var p = mesh.Positions;
        var idx = mesh.Indices;
        Assert.True(mesh.TriangleCount > 0);
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            Vector3 a = p[idx[t * 3]], b = p[idx[t * 3 + 1]], c = p[idx[t * 3 + 2]];
            // The cross product follows the winding. In a convex shape around the origin, an
            // outward face points the same way as its centroid, so the dot product is positive; a
            // triangle without area gives 0 and fails too.
            var face = Vector3.Cross(b - a, c - a);
            var centroid = (a + b + c) / 3f;
            Assert.True(Vector3.Dot(face, centroid) > 0, $"{shape}: triangle {t} faces inwards");
        }
        foreach (var color in mesh.Colors) Assert.Equal(Engine.Core.Color.Red, color);
    }

    [Fact]
    public void Torus_IsARingAroundY()
    {
        var mesh = ModelBuilder.Build(new ModelDescription { Parts = { new ModelPart { Shape = PrimitiveShape.Torus, Thickness = 0.2f } } });
        Assert.Equal(0.5f, mesh.BoundsMax.X, 2);
        Assert.InRange(mesh.BoundsMax.Y, 0.08f, 0.1f);
        foreach (var v in mesh.Positions)
        {
            // Distance from the Y axis. A tube 0.2 thick inside an outer radius of 0.5 covers 0.3
            // to 0.5, with 0.01 to spare.
            float ring = new Vector2(v.X, v.Z).Length();
            Assert.InRange(ring, 0.29f, 0.51f);
        }
    }

    [Fact]
    public void Parts_AreMovedAndScaled_IntoOneMesh()
    {
        var model = new ModelDescription
        {
            Name = "Two",
            Parts =
            {
                new ModelPart { Shape = PrimitiveShape.Box, Position = new Vector3(2, 0, 0), Scale = new Vector3(1, 4, 1) },
                new ModelPart { Shape = PrimitiveShape.Sphere, Position = new Vector3(-2, 0, 0) },
            },
        };
        var mesh = ModelBuilder.Build(model);
        // The minimum combines both parts: x = -2.5 from the sphere, y = -2 from the box stretched
        // to height 4.
        Assert.Equal(new Vector3(-2.5f, -2f, -0.5f), mesh.BoundsMin);
        Assert.Equal(2.5f, mesh.BoundsMax.X, 3);
        Assert.Equal(2f, mesh.BoundsMax.Y, 3);
        // Vertices are neither shared nor dropped when the parts are joined.
        Assert.Equal(One(PrimitiveShape.Box).VertexCount + One(PrimitiveShape.Sphere).VertexCount, mesh.VertexCount);
    }

    [Theory]
    [InlineData("""{ "name": "Bad", "parts": [ { "shape": "Pyramid" } ] }""", "Pyramid")]
    [InlineData("""{ "name": "Empty", "parts": [] }""", "at least one part")]
    [InlineData("""{ "name": "Broken", "parts": [ { "shape": "Box", "scale": [1, 2] } ] }""", "Vector3")]
    [InlineData("""{ "name": """, "Bad.json")]
    public void BrokenDescriptions_SayWhereAndWhat(string json, string message)
    {
        // Assert.Throws wants this exact type, so a JSON syntax error, as in the cut-off last
        // case, must also surface as a FormatException naming the file.
        var e = Assert.Throws<FormatException>(() => ModelBuilder.Parse(json, "content/models/Bad.json"));
        Assert.Contains("content/models/Bad.json", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Descriptions_ReadCaseInsensitiveFields_AndEulerRotations()
    {
        var model = ModelBuilder.Parse("""
            { "name": "Leaf", "parts": [ { "shape": "Box", "color": "#00FF00", "rotation": [0, 0, 90], "scale": [2, 1, 1] } ] }
            """, "Leaf.json");
        var mesh = ModelBuilder.Build(model);
        // Turned a quarter about Z, the long side stands up.
        Assert.Equal(1f, mesh.BoundsMax.Y, 3);
        // Scale comes before rotation: the other order would leave the long side along X, with a
        // bound of 1 here.
        Assert.Equal(0.5f, mesh.BoundsMax.X, 3);
        Assert.Equal(Engine.Core.Color.Green, mesh.Colors[0]);
    }
}
