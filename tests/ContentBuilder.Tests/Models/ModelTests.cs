/*
 * Checks the path from a model description to a template. The first test imports a description,
 * writes it as a template, puts the bytes through SceneDocumentChecker and then reads the JSON
 * itself; the second feeds faulty descriptions to the import alone. Faults are gathered in an
 * ErrorList, and a refused description comes back as null.
 */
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
            {"name": "Donut", "parts": [
              {"shape": "Torus", "color": "#D99A55", "thickness": 0.4, "segments": 16},
              {"shape": "Box", "color": "#FF6FA5CC", "position": [0, 0.1, 0], "rotation": [90, 0, 0], "scale": [1, 0.5, 1]}
            ]}
            """u8.ToArray(), errors);
        Assert.False(errors.HasErrors, string.Join("\n", errors.Errors));

        var bytes = ModelTemplateWriter.Write(model!);

        var document = SceneDocumentChecker.Check("Prefabs/Items/Donut.prefab", bytes, singleRoot: true, errors);
        // The list is the one the import used, so it must still be empty after both steps.
        Assert.False(errors.HasErrors, string.Join("\n", errors.Errors));
        Assert.Equal("Donut", document!.Nodes[0].Name);
        using var json = System.Text.Json.JsonDocument.Parse(bytes);
        // Both parts sit in the Description of a single component on the root node, in the order
        // of the source file, with member names now capitalised.
        var renderer = json.RootElement.GetProperty("nodes")[0].GetProperty("components")[0];
        Assert.Equal("ModelRenderer", renderer.GetProperty("type").GetString());
        var parts = renderer.GetProperty("fields").GetProperty("Description").GetProperty("Parts");
        Assert.Equal(2, parts.GetArrayLength());
        Assert.Equal("Torus", parts[0].GetProperty("Shape").GetString());
        Assert.Equal(16, parts[0].GetProperty("Segments").GetInt32());
        // The comparison is exact, so a thickness widened from a float, 0.4000000059604645, would
        // fail.
        Assert.Equal(0.4, parts[0].GetProperty("Thickness").GetDouble());
        Assert.Equal("#FF6FA5CC", parts[1].GetProperty("Color").GetString());
        Assert.Equal([90.0, 0, 0], parts[1].GetProperty("Rotation").EnumerateArray().Select(v => v.GetDouble()));
    }

    /// <summary>
    /// Each position is that of the offending value: in the first case the shape's string starts at
    /// column 22, and for an unknown member it is the value after it, not the name. Zero already
    /// counts as a scale that is not positive, and a name, when given, must equal the file name,
    /// here M.
    /// </summary>
    [Theory]
    [InlineData("""{"parts": [{"shape": "Pyramid"}]}""", "content/models/M.json:1:22: shape 'Pyramid' is none of")]
    [InlineData("""{"parts": [{"shape": "Box", "color": "red"}]}""", "content/models/M.json:1:38: colour 'red' is not #RRGGBB or #RRGGBBAA")]
    [InlineData("""{"parts": [{"shape": "Box", "colour": "#FFFFFF"}]}""", "content/models/M.json:1:39: unknown member \"colour\"")]
    [InlineData("""{"parts": [{"shape": "Box", "scale": [1, 0, 1]}]}""", "content/models/M.json:1:38: scale must be positive on every axis")]
    [InlineData("""{"parts": [{"shape": "Box", "position": [1, 2]}]}""", "content/models/M.json:1:41: \"position\" must be an array of 3 numbers")]
    [InlineData("""{"parts": [{"shape": "Box", "segments": 2.5}]}""", "content/models/M.json:1:41: segments must be a whole number from 3 to 64")]
    [InlineData("""{"name": "Pear", "parts": [{"shape": "Box"}]}""", "content/models/M.json:1:10: model name 'Pear' differs from the file name 'M'")]
    [InlineData("""{"parts": []}""", "content/models/M.json:1:11: a model needs at least one part")]
    public void FaultyModelDescription_IsRefused(string json, string expected)
    {
        var errors = new ErrorList();

        Assert.Null(ModelDescription.Import("M", "content/models/M.json", Encoding.UTF8.GetBytes(json), errors));
        // Only the start of the first fault is compared, because the shape message goes on after
        // the text given here.
        Assert.True(errors.Errors[0].ToString().StartsWith(expected, StringComparison.Ordinal), errors.Errors[0].ToString());
    }
}
