/*
 * Checks the mapping of language numbers, the text component that shows a localized string, and
 * the binary language table behind it. LocationManager and LanguageConfig are used through static
 * members, so what a test registers or loads there outlives its engine and is taken out again at
 * the end.
 */
using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.UI;
using GameInit.Framework;

namespace Host.Tests.Boot.Widgets;

public sealed class LocalizationTests : IDisposable
{
    private readonly Engine.Tests.TestEngine _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// 14 and 22 fold into 10, and 40 and 41 into 6; 23 passes through unchanged.
    /// </summary>
    [Theory]
    [InlineData(10, 10)]
    [InlineData(14, 10)]
    [InlineData(22, 10)]
    [InlineData(41, 6)]
    [InlineData(40, 6)]
    [InlineData(23, 23)]
    public void AdjustLanguage(int language, int expected) => Assert.Equal(expected, LocationManager.AdjustLanguage(language));

    [Fact]
    public void ALocationText_ShowsTheFallback_AndIgnoresTheSameId()
    {
        var so = new SceneObject("label", typeof(RectTransform));
        var text = so.AddComponent<Text>();
        // Inactive while the id is set, so the component already has it when activation fills the
        // text.
        so.SetActive(false);
        var loc = so.AddComponent<LocationText>();
        loc.LanguageID = 1005;
        so.SetActive(true);
        Assert.Equal("1005缺失", text.Value);
        // The id is the one already shown, so the call changes nothing and the suffix is not
        // appended.
        loc.SetLanguageID(1005, "+x");
        Assert.Equal("1005缺失", text.Value);
        loc.SetLanguageID(7, "!");
        Assert.Equal("7缺失!", text.Value);
    }

    [Fact]
    public void TwoLocationTextsOnOneText_TheMapKeepsTheFirst_UnregisteringTheSecondRemovesIt()
    {
        var so = new SceneObject("label", typeof(RectTransform));
        var text = so.AddComponent<Text>();
        var first = so.AddComponent<LocationText>();
        var second = so.AddComponent<LocationText>();
        // The map's key is the identity hash of the Text, so both components compete for one
        // entry.
        int hash = RuntimeHelpers.GetHashCode(text);
        Assert.True(LocationManager.TodoGetLocationTextByHashCode(hash, out var found));
        Assert.Same(first, found);
        // Removal goes by that hash and not by the component, so the second one takes out the
        // first one's entry.
        LocationManager.UnRegisterLocationText(second);
        Assert.False(LocationManager.TodoGetLocationTextByHashCode(hash, out _));
        LocationManager.UnRegisterLocationText(first);
    }

    [Fact]
    public void TheLanguageTable_ReadsRows_AndRefusesARepeatedId()
    {
        byte[] Row(int id, string text)
        {
            // A row is a 4-byte id, a 2-byte length, the UTF-8 text and two zero bytes that the
            // length includes: "开始" has 6 bytes, so its length is 8.
            var bytes = System.Text.Encoding.UTF8.GetBytes(text);
            return [.. BitConverter.GetBytes(id), .. BitConverter.GetBytes((ushort)(bytes.Length + 2)), .. bytes, 0, 0];
        }
        // The leading number is the count of rows that follow.
        LanguageConfig.Deserialize([.. BitConverter.GetBytes(2), .. Row(1, "开始"), .. Row(2, "Play")]);
        Assert.Equal("开始", LocationManager.GetLanguage(1));
        Assert.Equal("Play", LanguageConfig.Get(2)!.Lang);
        Assert.Throws<InvalidDataException>(() => LanguageConfig.Deserialize([.. BitConverter.GetBytes(2), .. Row(1, "a"), .. Row(1, "b")]));
        // Empties the shared table so that these rows don't show up in other tests.
        LanguageConfig.GetDefDic().Clear();
    }
}
