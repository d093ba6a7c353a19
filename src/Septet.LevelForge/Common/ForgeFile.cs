namespace Septet.LevelForge.Common;

/// <summary>A generated file: its path relative to the repository root (forward slashes) and its text.</summary>
public sealed record ForgeFile(string RelativePath, string Content, ForgeFileKind Kind);
