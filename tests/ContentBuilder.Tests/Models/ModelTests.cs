using System.Text;
using ContentBuilder.Diagnostics;
using ContentBuilder.Documents;
using ContentBuilder.Models;

namespace ContentBuilder.Tests.Models;

public class ModelTests
{
    [Fact]
    public void ModelTemplate_CarriesTheDescriptionAndBuildsInTheEngine()
    {
        var errors = new ErrorList();
        var model = ModelDescription.Import("Donut", "content/models/Donut.json", """
            {"parts": [
              {"shape": "Torus", "color": "#D99A55", "thickness": 0.4},
              {"shape": "Box", "color": "#FF6FA5CC", "position": [0, 0.1, 0], "rotation": [90, 0, 0], "scale": [1, 0.5, 1], "segments": 8}
            ]}
            """u8.ToArray(), errors);
        Assert.False(errors.HasErrors, string.Join("\n", errors.Errors));

        var bytes = ModelTemplateWriter.Write(model!);

        var document = SceneDocumentChecker.Check("Prefabs/Items/Donut.prefab", bytes, singleRoot: true, errors);
        Assert.False(errors.HasErrors, string.Join("\n", errors.Errors));
        Assert.Equal("Donut", document!.Nodes[0].Name);
        // The engine reads the stored description back into the same parts.
        var engineDoc = Engine.Scenes.SceneDocument.Parse(Encoding.UTF8.GetString(bytes), "Donut.prefab");
        Assert.Empty(Engine.Scenes.DocumentBuilder.Validate(engineDoc));
        var fields = engineDoc.Nodes[0].Components.Single(c => c.Type == "ModelRenderer").Fields;
        var description = (Engine.Models.ModelDescription)Engine.Scenes.StoredValueReader.Read(fields.Single(f => f.Key == "Description").Value,
            typeof(Engine.Models.ModelDescription), new NoReferences())!;
        Assert.Equal([Engine.Models.PrimitiveShape.Torus, Engine.Models.PrimitiveShape.Box], description.Parts.Select(p => p.Shape));
        Assert.Equal(0.4f, description.Parts[0].Thickness, 3);
        Assert.Equal(8, description.Parts[1].Segments);
        Assert.Equal(Engine.Core.Color.FromBytes(0xFF, 0x6F, 0xA5, 0xCC), description.Parts[1].Color);
    }

    [Theory]
    [InlineData("""{"parts": [{"shape": "pyramid", "color": "#FFFFFF"}]}""", "content/models/M.json:1:22: shape 'pyramid' is none of")]
    [InlineData("""{"parts": [{"shape": "Box", "color": "red"}]}""", "content/models/M.json:1:38: color 'red' is not #RRGGBB or #RRGGBBAA")]
    [InlineData("""{"parts": [{"shape": "Box", "color": "#FFFFFF", "scale": [1, 0, 1]}]}""", "content/models/M.json:1:58: scale must be positive on every axis")]
    [InlineData("""{"parts": [{"shape": "Box", "color": "#FFFFFF", "position": [1, 2]}]}""", "content/models/M.json:1:61: \"position\" must be an array of 3 numbers")]
    [InlineData("""{"parts": [{"shape": "Box", "color": "#FFFFFF", "segments": 2}]}""", "content/models/M.json:1:61: segments must be a whole number from 3 to 64")]
    [InlineData("""{"parts": []}""", "content/models/M.json:1:11: a model needs at least one part")]
    public void FaultyModelDescription_IsRefused(string json, string expected)
    {
        var errors = new ErrorList();

        Assert.Null(ModelDescription.Import("M", "content/models/M.json", Encoding.UTF8.GetBytes(json), errors));
        Assert.True(errors.Errors[0].ToString().StartsWith(expected, StringComparison.Ordinal), errors.Errors[0].ToString());
    }

    private sealed class NoReferences : Engine.Scenes.IStoredValueContext
    {
        public string DocumentName => "test";
        public bool CheckOnly => false;
        public object? ResolveReference(string path, Type type) => null;
    }
}
