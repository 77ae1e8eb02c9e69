namespace Larkmoor.SDK.Facebook;

/// <summary>The signed-in user as the social service reports it (the JSON object of the user-info message).</summary>
public class FBUserInfo
{
    public string Name = "";
    public string Status = "";
}
