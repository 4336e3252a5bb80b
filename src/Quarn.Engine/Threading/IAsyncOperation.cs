namespace QuarnEngine;

/// <summary>Work that finishes later; a routine may yield it to wait until <see cref="IsDone"/>.</summary>
public interface IAsyncOperation
{
    /// <summary>True once the work has finished, successfully or not. Read on the main thread.</summary>
    bool IsDone { get; }
}
