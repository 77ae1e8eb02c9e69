namespace GameInit.Framework;

/// <summary>One entry of the user-group table; its JSON keys are its field names.</summary>
public class UserGroupStruct
{
    /// <summary>The group's number (not used by the matching).</summary>
    public int ID;

    /// <summary>The labels a player needs: "key|value" pairs joined by ","; empty means no requirement.</summary>
    public string Labels = "";

    /// <summary>Priority among matching groups, compared as text, greatest first.</summary>
    public string Weight = "";

    /// <summary>The config level of the group.</summary>
    public int Level;

    /// <summary>Roll-out bound of the hot update: players whose percent label is at most this take part.</summary>
    public int Percent;
}
