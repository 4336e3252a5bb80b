namespace Game;

/// <summary>Per-feature progress; the template has no features of its own, a game adds its fields here.</summary>
public class FeatureProgress
{
    /// <summary>The sample game's businesses and their levels.</summary>
    public BuildingProgress[] buildings = [];
}
