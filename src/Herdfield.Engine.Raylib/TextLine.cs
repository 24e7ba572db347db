namespace Herdfield.Engine.Raylib;

/// <summary>One laid-out line of a text: where it starts, how many characters, how wide at the size asked.</summary>
internal readonly record struct TextLine(int Start, int Length, float Width);
