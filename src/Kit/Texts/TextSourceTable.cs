namespace Gloam.Systems;

/// <summary>One loaded text: what is shown, and whether the table marks it upper case.</summary>
public readonly record struct TextSourceTable(string Text, bool IsUppercase);
