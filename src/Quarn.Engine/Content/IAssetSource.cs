namespace QuarnEngine.Content;

/// <summary>Where a template's asset references are looked up first: its own bundle, or the built-in resources.</summary>
internal interface IAssetSource
{
    /// <summary>The asset of that CLR type and name, or null; never logs a miss.</summary>
    object? FindAsset(Type type, string name);
}
