using System.Text;
using ContentBuilder.Diagnostics;
using ContentBuilder.Documents;
using ContentBuilder.Models;

namespace ContentBuilder.Tests.Models;

public class ModelTests
{
    [Fact]
    public void ModelTemplate_HasOneChildPerPartAndPassesTheDocumentCheck()
    {
        var errors = new ErrorList();
        var model = ModelDescription.Import("Donut", "content/models/Donut.json", """
            {"parts": [
              {"shape": "torus", "colour": "#D99A55", "tube": 0.4},
              {"shape": "box", "colour": "#FF6FA5CC", "position": [0, 0.1, 0], "rotation": [90, 0, 0], "scale": [1, 0.5, 1]}
            ]}
            """u8.ToArray(), errors);
        Assert.False(errors.HasErrors, string.Join("\n", errors.Errors));

        var bytes = ModelTemplateWriter.Write(model!);

        var document = SceneDocumentChecker.Check("Prefabs/Items/Donut.prefab", bytes, singleRoot: true, errors);
        Assert.False(errors.HasErrors, string.Join("\n", errors.Errors));
        Assert.Equal("Donut", document!.Nodes[0].Name);
        Assert.Equal(["Part0", "Part1"], document.Nodes[0].Children.Select(c => c.Name));
        var text = Encoding.UTF8.GetString(bytes);
        Assert.Contains("\"shape\": \"Torus\"", text);
        Assert.Contains("\"colour\": \"#FF6FA5CC\"", text);
    }

    [Theory]
    [InlineData("""{"parts": [{"shape": "pyramid", "colour": "#FFFFFF"}]}""", "content/models/M.json:1:22: shape 'pyramid' is none of")]
    [InlineData("""{"parts": [{"shape": "box", "colour": "red"}]}""", "content/models/M.json:1:39: colour 'red' is not #RRGGBB or #RRGGBBAA")]
    [InlineData("""{"parts": [{"shape": "box", "colour": "#FFFFFF", "scale": [1, 0, 1]}]}""", "content/models/M.json:1:59: scale must be positive on every axis")]
    [InlineData("""{"parts": [{"shape": "box", "colour": "#FFFFFF", "position": [1, 2]}]}""", "content/models/M.json:1:62: \"position\" must be an array of 3 numbers")]
    [InlineData("""{"parts": []}""", "content/models/M.json:1:11: a model needs at least one part")]
    public void FaultyModelDescription_IsRefused(string json, string expected)
    {
        var errors = new ErrorList();

        Assert.Null(ModelDescription.Import("M", "content/models/M.json", Encoding.UTF8.GetBytes(json), errors));
        Assert.True(errors.Errors[0].ToString().StartsWith(expected, StringComparison.Ordinal), errors.Errors[0].ToString());
    }
}
