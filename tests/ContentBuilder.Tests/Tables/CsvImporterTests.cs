/*
 * Feeds CSV text to the importer and checks cell texts, source positions and the error for an
 * unclosed quote.
 */
using ContentBuilder.Diagnostics;
using ContentBuilder.Tables;

namespace ContentBuilder.Tests.Tables;

public class CsvImporterTests
{
    [Fact]
    public void Cells_KeepTheirTextAndWhereTheyStart()
    {
        var errors = new ErrorList();

        var csv = CsvImporter.Import("t.csv", "\uFEFFID:int,Name:string\r\n\r\n7,\"say \"\"hi\"\", twice\"\n  \n8,x\n", errors);

        Assert.False(errors.HasErrors);
        Assert.Equal(3, csv.Records.Count);
        Assert.Equal("ID:int", csv.Records[0][0].Text);
        Assert.Equal("say \"hi\", twice", csv.Records[1][1].Text);
        Assert.Equal(new SourcePosition("t.csv", 3, 3), csv.Records[1][1].Position);
        Assert.Equal(new SourcePosition("t.csv", 5, 1), csv.Records[2][0].Position);
    }

    [Fact]
    public void QuoteLeftOpen_IsAnErrorAtTheCellThatOpensIt()
    {
        var errors = new ErrorList();

        CsvImporter.Import("t.csv", "ID:int,Name:string\n1,\"open\n2,b\n", errors);

        Assert.Equal("t.csv:2:3: quoted cell is not closed", Assert.Single(errors.Errors).ToString());
    }
}
