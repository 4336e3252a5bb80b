namespace Game;

/// <summary>The logged-in player's social profile.</summary>
public class FBProfile
{
    public string userID = "";
    public string firstName = "";
    public string lastName = "";
    public string email = "";
}
