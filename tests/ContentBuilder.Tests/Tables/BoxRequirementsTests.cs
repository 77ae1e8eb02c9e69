/*
 * Compiles a small box table and passes it to ContentRequirements.Check with a separate error
 * list. The compile must succeed first, which shows that the cost rule belongs to the check and
 * not to the schema.
 */
using ContentBuilder.Diagnostics;
using ContentBuilder.Tables;

namespace ContentBuilder.Tests.Tables;

public class BoxRequirementsTests
{
    /// <summary>
    /// Costs of 0 and -4 are refused at the Consume cell; 1 is the lowest cost accepted.
    /// </summary>
    [Theory]
    [InlineData("LevelBox", "1,0,10001|50", "content/tables/T.csv:2:3: Consume: box 1 must cost at least 1")]
    [InlineData("StarBox", "1,-4,10001|50", "content/tables/T.csv:2:3: Consume: box 1 must cost at least 1")]
    [InlineData("LevelBox", "1,1,10001|50", null)]
    public void ABoxThatCostsNothing_IsRefused(string table, string row, string? expected)
    {
        var (compiled, errors) = Support.Tables.Compile(table, "ID:int,Consume:int,Rewards:string\n" + row + "\n-1,5,10001|1");
        Assert.False(errors.HasErrors, string.Join("\n", errors.Errors));
        var found = new ErrorList();

        ContentRequirements.Check(new Dictionary<string, CompiledTable> { [table] = compiled! }, found);

        if (expected is null)
        {
            Assert.False(found.HasErrors, string.Join("\n", found.Errors));
        }
        else
        {
            Assert.Equal(expected, Assert.Single(found.Errors).ToString());
        }
    }
}
