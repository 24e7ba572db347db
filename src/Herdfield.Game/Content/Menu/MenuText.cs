namespace Herdfield.Game.Content.Menu;

/// <summary>One label of the menu in English (as authored) and in the game's other languages.</summary>
public sealed record MenuText(string English, string Rus, string Oman, string France, string Vietnam, string Brazil);
