namespace PebbleStorm.Logic.Localization;

/// <summary>Raised by a <see cref="LanguageState"/> when a file was added, removed or cleared.</summary>
public delegate void LanguageFileHandler(LanguageState sender, string file);
