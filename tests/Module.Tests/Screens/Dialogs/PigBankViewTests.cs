using Engine.UI;
using GameHotfix.Game;
using Module.Tests.Support;
using static Module.Tests.Screens.Dialogs.DialogBed;

namespace Module.Tests.Screens.Dialogs;

/// <summary>The figures of the piggy-bank dialog come from the tables: the amounts from the tunables, the price from
/// the piggy-bank row of "Store", and the least-amount marker sits where the bar's fill reaches that amount.</summary>
public sealed class PigBankViewTests : IDisposable
{
    private const string Progress = "SafeArea/GoldSG/Progress";
    private readonly DialogBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>The shipped "Store" rows with the piggy-bank row's price replaced, or that row left out.</summary>
    private static string[] StoreRows(string? piggyPrice)
    {
        var rows = new List<string>();
        foreach (var row in Rows("Store"))
        {
            var cells = row.Split(',');
            if (cells[1] != "11") rows.Add(row);
            else if (piggyPrice != null)
            {
                cells[6] = piggyPrice;
                rows.Add(string.Join(",", cells));
            }
        }
        return rows.ToArray();
    }

    [ModuleTheory]
    [InlineData(2500, 5000, "1.99", 1200, "$1.99", 0.5f)] // the shipped tables
    [InlineData(2000, 8000, "4.49", 2100, "$4.49", 0.25f)]
    [InlineData(2500, 5000, null, 1200, "", 0.5f)] // no piggy-bank row: no price at all
    public void TheMarkersShowTheTablesFigures(int least, int most, string? price, int saved, string shownPrice, float at)
    {
        int keptLeast = ConstantHelper.nPigMixGoldReward, keptMost = ConstantHelper.nPigMaxGoldReward;
        try
        {
            ConstantHelper.nPigMixGoldReward = least;
            ConstantHelper.nPigMaxGoldReward = most;
            TableBytes.Load(new StoreConfig(), "Store", StoreRows(price));
            UserModel.Instance.SetPigBankGold(saved);
            var bank = _bed.Launch(new PigBankView());

            Assert.Equal(least.ToString(), Text(bank, Progress + "/MinReward/MixGoldRewardText"));
            Assert.Equal(most.ToString(), Text(bank, Progress + "/MaxGoldReward/MaxGoldRewardText"));
            Assert.Equal(shownPrice, Text(bank, Progress + "/MinReward/SmallPriceText"));
            Assert.Equal(shownPrice, Text(bank, Progress + "/MaxGoldReward/BigPriceText"));
            var marker = (RectTransform)Node(bank, Progress + "/MinReward").Transform;
            Assert.Equal((at, at, 0f), (marker.AnchorMin.X, marker.AnchorMax.X, marker.AnchoredPosition.X));
            Assert.Contains("up to " + most + " coins", Text(bank, "SafeArea/ContentText"));
            Assert.Equal("Save " + least + " coins to open", Text(bank, "SafeArea/OkButton/Valuegray"));
            Assert.Equal(saved < least, Shown(bank, "SafeArea/OkButton/Valuegray"));
            Assert.Equal(saved.ToString(), Text(bank, "SafeArea/NowGold/NowGoldText"));
        }
        finally
        {
            ConstantHelper.nPigMixGoldReward = keptLeast;
            ConstantHelper.nPigMaxGoldReward = keptMost;
        }
    }
}
