using QuarnEngine;
using QuarnEngine.UI;

namespace Game;

/// <summary>One row of the leaderboard: rank, name and score; the player's own row is picked out in the game's teal.</summary>
public class LeaderboardRow : UiBehaviour
{
    private static readonly Color Plain = new(0.949f, 0.961f, 0.976f), Own = new(0.078f, 0.659f, 0.604f);
    private static readonly Color Ink = new(0.118f, 0.169f, 0.227f), Rank = new(0.055f, 0.498f, 0.459f), OnOwn = new(1, 1, 1);

    public Image? background;
    public Label? rankText;
    public Label? nameText;
    public Label? scoreText;

    /// <summary>True when the row shows the player's own entry.</summary>
    public bool IsOwn { get; private set; }

    /// <summary>Shows one entry (hides the row for none); <paramref name="own"/> picks it out.</summary>
    public void Show(string? rank, string name, string score, bool own)
    {
        SceneObject.SetActive(rank != null);
        IsOwn = own && rank != null;
        if (rank == null)
            return;
        if (rankText != null)
        {
            rankText.Text = rank;
            rankText.Color = own ? OnOwn : Rank;
        }
        if (nameText != null)
        {
            nameText.Text = name;
            nameText.Color = own ? OnOwn : Ink;
            nameText.Style = own ? QuarnEngine.Rendering.TextStyle.Bold : QuarnEngine.Rendering.TextStyle.None;
        }
        if (scoreText != null)
        {
            scoreText.Text = score;
            scoreText.Color = own ? OnOwn : Ink;
        }
        if (background != null)
            background.Color = own ? Own : Plain;
    }
}
