namespace GameInit.Framework;

/// <summary>The attempt of one file; each later attempt gets a longer time-out.</summary>
public enum DownloadStep
{
    CdnUrl = 0,
    BackupCdnUrl = 1,
    BackToSource = 2,
}
