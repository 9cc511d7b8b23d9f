namespace Qv.Client.Localization;

/// <summary>Raised after the loaded language changed; text components redraw on it.</summary>
public delegate void LanguageChangedEventHandler();
