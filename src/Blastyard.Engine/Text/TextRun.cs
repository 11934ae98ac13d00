using Blastyard.Engine.Core;

namespace Blastyard.Engine.Text;

/// <summary>A stretch of text drawn with one size, weight and colour. <see cref="Color"/> null means the label's colour.</summary>
public readonly record struct TextRun(string Text, float Size, bool Bold, Color? Color);
