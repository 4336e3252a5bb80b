using QuarnEngine.Serialization;

namespace Game;

/// <summary>
/// What the cloud-save list shows of a version without downloading it: when it was saved, the money held and the
/// level (business levels owned). Sent as the preview text of each upload, as this record's JSON.
/// </summary>
public class CloudSavePreview
{
    /// <summary>Moment of the save, in seconds since the Unix epoch (the game clock).</summary>
    public long saveTime;

    /// <summary>Money held at the save.</summary>
    public double money;

    /// <summary>Business levels owned at the save.</summary>
    public int level;

    /// <summary>The preview of <paramref name="progress"/> saved at <paramref name="now"/>.</summary>
    public static CloudSavePreview Of(UserProgress progress, long now)
    {
        ArgumentNullException.ThrowIfNull(progress);
        int level = 0;
        foreach (var b in progress.feature.buildings ?? [])
            level += b == null ? 0 : Math.Max(0, b.level);
        return new CloudSavePreview { saveTime = now, money = progress.currentMoney, level = level };
    }

    /// <summary>This preview as the text the backend keeps.</summary>
    public string ToText() => RecordJson.ToJson(this);

    /// <summary>The preview in <paramref name="text"/>; none for a text that is not one (another game's, or damaged).</summary>
    public static CloudSavePreview? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text) || !RecordJson.TryFromJson<CloudSavePreview>(text, out var preview, out _) || preview == null)
            return null;
        return preview.saveTime > 0 && double.IsFinite(preview.money) ? preview : null;
    }
}
