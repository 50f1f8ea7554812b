namespace PebbleStorm.Logic.Localization;

/// <summary>Raised by a <see cref="LanguageState"/> when a key was set to a text.</summary>
public delegate void LanguageKeyValueHandler(LanguageState sender, string file, string key, string value);
