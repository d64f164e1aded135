namespace Hoskra.Packages;

/// <summary>How a shown video ended.</summary>
public enum VideoCompletionState { Completed, Skipped, Unknown }
