namespace PebbleStorm.Logic.Localization;

/// <summary>Raised by a <see cref="LanguageState"/> when a key was deleted.</summary>
public delegate void LanguageKeyHandler(LanguageState sender, string file, string key);
