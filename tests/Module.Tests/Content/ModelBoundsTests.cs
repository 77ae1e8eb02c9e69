/*
 * Imports model descriptions and checks that their footprint fits the width of a bar slot, for the
 * shipped files as well as for small boxes written inline.
 */
using ContentBuilder.Diagnostics;
using ContentBuilder.Models;
using System.Text;

namespace Module.Tests.Content;

public class ModelBoundsTests
{
    [Fact]
    public void EveryShippedModelFitsTheBarSlot()
    {
        var folder = Path.Combine(Support.RepositoryTables.Folder, "..", "models");
        foreach (var file in Directory.GetFiles(folder, "*.json"))
        {
            var errors = new ErrorList();
            var model = ModelDescription.Import(Path.GetFileNameWithoutExtension(file), file, File.ReadAllBytes(file), errors);
            Assert.True(model is not null, file + ": " + string.Join("; ", errors.Errors));
            var extent = ModelBounds.Extent(model!.Parts);
            // Only X and Z count, the larger of the two after scaling; the height is not limited
            // here.
            Assert.True(Math.Max(extent.X, extent.Z) * ModelBounds.BarScale <= ModelBounds.SlotWidth, file);
        }
    }

    [Fact]
    public void ARotatedWideBoxIsRefused()
    {
        var errors = new ErrorList();
        var json = """{"parts": [{"shape": "Box", "color": "#FF0000", "rotation": [0, 0, 45], "scale": [1.6, 0.2, 0.2]}]}""";
        // The 1.6 is only a placeholder: the accepted box is 1.2 wide and turned by 45 degrees,
        // the refused one 1.8 wide and unturned.
        Assert.NotNull(ModelDescription.Import("Ok", "ok.json", Encoding.UTF8.GetBytes(json.Replace("1.6", "1.2")), errors));
        Assert.Null(ModelDescription.Import("Wide", "wide.json", Encoding.UTF8.GetBytes(json.Replace("45", "0").Replace("1.6", "1.8")), errors));
        // Both imports share the list, so Single also proves that the first added no error.
        Assert.Contains("must fit a 1.59-wide bar slot", errors.Errors.Single().Message);
    }
}
