namespace GameInit.Framework;

/// <summary>One bundle-table record: name, MD5 text, size, version and the assets the bundle holds.</summary>
public class GameAbInfo
{
    private readonly List<string> _includeFiles = new();
    private string _includeFileToString = "";

    public string AbName = "";
    public string AbMd5 = "";
    public long FileSize;
    public long FileVer;

    /// <summary>The assets: paths below the resource root without extension, in table order.</summary>
    public List<string> IncludeFiles => _includeFiles;

    /// <summary>The include entries joined by ",".</summary>
    public string IncludeFileToString => _includeFileToString;

    /// <summary>Appends an asset unless it is listed already.</summary>
    public void AddFile(string file)
    {
        if (_includeFiles.Contains(file)) return;
        _includeFiles.Add(file);
        _includeFileToString = _includeFileToString.Length == 0 ? file : _includeFileToString + "," + file;
    }

    /// <summary>Fills the record from one table line; false (and a log line) with fewer than five fields.
    /// Sizes and versions that are not decimal numbers throw <see cref="FormatException"/>.</summary>
    public bool Parse(string value)
    {
        var fields = value.Trim().Split('|');
        if (fields.Length < 5)
        {
            Logger.LogMagenta("[AssetBundleUtil.DecodeStringPair() => 解析GameAbInfo出错，value:" + value + "]");
            return false;
        }
        AbName = fields[0];
        AbMd5 = fields[1];
        FileSize = long.Parse(fields[2], System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture);
        FileVer = long.Parse(fields[3], System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture);
        _includeFiles.Clear();
        _includeFiles.AddRange(fields[4].Split(',', StringSplitOptions.RemoveEmptyEntries));
        _includeFileToString = string.Join(",", _includeFiles);
        return true;
    }
}
