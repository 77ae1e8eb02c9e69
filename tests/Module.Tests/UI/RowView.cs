using Engine.Core;
using GameHotfix.Framework;

namespace Module.Tests.UI;

/// <summary>A row view class as a list's rows have one: its clone is a new row view bound to the copy.</summary>
public sealed class RowView : ListItemBase
{
    public override ListItemBase? Clone(SceneObject instance)
    {
        var row = new RowView();
        row.SetDisplayObject(instance);
        return row;
    }
}
