/*
 * Turns script text into the frame-ordered list of actions that ScriptPlayer can queue. ParseFile
 * reads the file and hands its text to Parse, which runs ParseLine on each line and sorts what
 * comes back. ParseLine cuts off the frame and the verb with NextWord, then checks the arguments
 * in the form that verb needs. The class keeps no state between lines, so ParseLine can also be
 * called alone. The first faulty line ends the parse, and no partial list is returned.
 */
using System.Globalization;
using System.Numerics;
using PebbleStorm.Engine.Input;

namespace PebbleStorm.Engine.Hosting;

/// <summary>
/// Reads an automation script: one action a line, the first word the frame (from 0) it happens on.
/// Blank lines are skipped; a line whose first non-blank character is <c>#</c> is a comment, and so is
/// everything from a <c>#</c> that follows a blank, except in a <c>type</c> line, whose text runs to the
/// end of the line unchanged. Any line that cannot be read throws a <see cref="ScriptException"/> naming
/// it, so a bad script stops the program before its first frame.
/// </summary>
public static class ScriptParser
{
    /// <summary>
    /// Only I/O and access failures, a missing file among them, become a ScriptException; others,
    /// such as the ArgumentException for an empty path, reach the caller unchanged.
    /// </summary>
    public static IReadOnlyList<ScriptAction> ParseFile(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ScriptException(0, $"cannot be read: {e.Message}");
        }
        return Parse(text);
    }

    /// <summary>The actions in frame order; actions of one frame keep the order of their lines.</summary>
    public static IReadOnlyList<ScriptAction> Parse(string text)
    {
        var actions = new List<ScriptAction>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            // Splitting at \n leaves a \r on each line of a Windows file; left there, it would
            // become part of a type action's text. Numbers start at 1 because 0 stands for the
            // whole file.
            var action = ParseLine(lines[i].TrimEnd('\r'), i + 1);
            if (action != null) actions.Add(action);
        }
        // List.Sort is not stable; the line numbers, which rise with the lines, keep one frame's actions in order
        actions.Sort(static (a, b) => a.Frame != b.Frame ? a.Frame.CompareTo(b.Frame) : a.Line.CompareTo(b.Line));
        return actions;
    }

    /// <summary>One line; null for a blank or comment line.</summary>
    public static ScriptAction? ParseLine(string line, int lineNumber)
    {
        string trimmed = line.TrimStart();
        if (trimmed.Length == 0 || trimmed[0] == '#') return null;

        var (frameWord, rest) = NextWord(trimmed);
        // NumberStyles.None admits digits only, so "-1", "+5" and "1.5" fail, as does a number
        // above int.MaxValue.
        if (!int.TryParse(frameWord, NumberStyles.None, CultureInfo.InvariantCulture, out int frame))
            throw new ScriptException(lineNumber, $"the line must start with a frame number (0 to {int.MaxValue}), not \"{frameWord}\"");
        var (verb, args) = NextWord(rest);
        if (verb.Length == 0) throw new ScriptException(lineNumber, "an action must follow the frame number");

        // This must come before StripComment, so that "5 type a # b" types "a # b". Verbs are
        // matched in lower case only.
        if (verb == "type")
        {
            // the text is everything after one blank, kept as it is
            string typed = rest.TrimStart().Length > 4 ? rest.TrimStart()[5..] : "";
            // With "3 type  hi" (two blanks) the slice from index 5 gives " hi", the second blank
            // being text. A bare "type", or one with a single blank after it, ends up empty and is
            // refused.
            if (typed.Length == 0) throw new ScriptException(lineNumber, "type needs the text to type");
            return new ScriptAction(frame, ScriptActionKind.Type, lineNumber) { Text = typed };
        }

        // args keeps its inner blanks for node paths and file names, while words serves the forms
        // with a fixed number of parts.
        args = StripComment(args).Trim();
        var words = args.Length == 0 ? Array.Empty<string>() : args.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);

        switch (verb)
        {
            case "key":
            {
                Expect(words, 2, lineNumber, "key down|up|press <KEY>");
                var kind = words[0] switch
                {
                    "down" => ScriptActionKind.KeyDown,
                    "up" => ScriptActionKind.KeyUp,
                    "press" => ScriptActionKind.KeyPress,
                    _ => throw new ScriptException(lineNumber, $"key takes down, up or press, not \"{words[0]}\""),
                };
                if (!KeyNames.TryParse(words[1], out var key))
                    throw new ScriptException(lineNumber, $"unknown key \"{words[1]}\" (keys: {KeyNames.AllNames})");
                // Stores the name KeyNames gives for the parsed key, not the script's own
                // spelling; ScriptPlayer parses it again when the frame comes.
                return new ScriptAction(frame, kind, lineNumber) { Text = KeyNames.ToName(key) };
            }
            case "pointer":
            {
                Expect(words, 3, lineNumber, "pointer down|move|up <x> <y>");
                var kind = words[0] switch
                {
                    "down" => ScriptActionKind.PointerDown,
                    "move" => ScriptActionKind.PointerMove,
                    "up" => ScriptActionKind.PointerUp,
                    _ => throw new ScriptException(lineNumber, $"pointer takes down, move or up, not \"{words[0]}\""),
                };
                return new ScriptAction(frame, kind, lineNumber) { Position = Point(words, 1, lineNumber) };
            }
            case "click":
                if (words.Length == 0) throw new ScriptException(lineNumber, "click needs <x> <y> or a node path");
                if (words.Length == 2 && IsNumber(words[0]) && IsNumber(words[1]))
                    return new ScriptAction(frame, ScriptActionKind.Click, lineNumber) { Position = Point(words, 0, lineNumber) };
                // Exactly one number in two words is taken as a mistyped position: "click 100 2x0"
                // is refused here instead of becoming a node path. So is "click Level 2", while
                // "click 5" and "click 1 2 3" do pass as paths.
                if (words.Length == 2 && (IsNumber(words[0]) || IsNumber(words[1])))
                    throw new ScriptException(lineNumber, $"click needs two numbers for a position, not \"{args}\"");
                return new ScriptAction(frame, ScriptActionKind.ClickNode, lineNumber) { Text = NodePath(args, lineNumber) };
            case "drag":
            {
                Expect(words, 5, lineNumber, "drag <x1> <y1> <x2> <y2> <frames>");
                if (!int.TryParse(words[4], NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                    throw new ScriptException(lineNumber, $"drag needs a whole number of frames of at least 1, not \"{words[4]}\"");
                // the release comes on the frame after the last move, and must still have a frame number
                if ((long)frame + frames + 1 > int.MaxValue)
                    throw new ScriptException(lineNumber, $"a drag of {frames} frames from frame {frame} would end after the last frame ({int.MaxValue})");
                // For "10 drag 0 0 100 0 4" the player presses at frame 10, moves to x = 25, 50,
                // 75 and 100 on frames 11 to 14, and releases on 15, which is frame + frames + 1.
                return new ScriptAction(frame, ScriptActionKind.Drag, lineNumber)
                {
                    Position = Point(words, 0, lineNumber),
                    EndPosition = Point(words, 2, lineNumber),
                    Frames = frames,
                };
            }
            case "focus":
                Expect(words, 1, lineNumber, "focus lost|gained");
                return words[0] switch
                {
                    "lost" => new ScriptAction(frame, ScriptActionKind.FocusLost, lineNumber),
                    "gained" => new ScriptAction(frame, ScriptActionKind.FocusGained, lineNumber),
                    _ => throw new ScriptException(lineNumber, $"focus takes lost or gained, not \"{words[0]}\""),
                };
            case "screenshot":
            case "dump":
                if (args.Length == 0) throw new ScriptException(lineNumber, $"{verb} needs a file name");
                // The invalid path characters differ by platform and on Unix are only the null
                // character, so control characters are tested separately.
                if (args.IndexOfAny(Path.GetInvalidPathChars()) >= 0 || HasControlCharacter(args))
                    throw new ScriptException(lineNumber, $"the {verb} file name \"{args}\" holds a character no file name may hold");
                return new ScriptAction(frame, verb == "dump" ? ScriptActionKind.Dump : ScriptActionKind.Screenshot, lineNumber) { Text = args };
            case "quit":
                Expect(words, 0, lineNumber, "quit");
                return new ScriptAction(frame, ScriptActionKind.Quit, lineNumber);
            default:
                throw new ScriptException(lineNumber, $"unknown action \"{verb}\" (actions: key, pointer, click, drag, type, focus, screenshot, dump, quit)");
        }
    }

    /// <summary>
    /// Gives two empty strings for blank input, which ParseLine detects by the empty verb. The
    /// remainder keeps its leading blank.
    /// </summary>
    static (string Word, string Remainder) NextWord(string s)
    {
        s = s.TrimStart();
        int end = 0;
        while (end < s.Length && !char.IsWhiteSpace(s[end])) end++;
        return (s[..end], s[end..]);
    }

    /// <summary>
    /// Cuts only at a # that starts the text or follows white space: "shot#1.png # first" gives
    /// "shot#1.png ", whose last blank the caller trims.
    /// </summary>
    static string StripComment(string s)
    {
        for (int i = 0; i < s.Length; i++)
            if (s[i] == '#' && (i == 0 || char.IsWhiteSpace(s[i - 1]))) return s[..i];
        return s;
    }

    static bool HasControlCharacter(string s)
    {
        foreach (char c in s)
            if (char.IsControl(c)) return true;
        return false;
    }

    /// <summary>
    /// Must run before words is indexed, as it is what guarantees the elements exist. The form
    /// leaves out the frame, which the message adds.
    /// </summary>
    static void Expect(string[] words, int count, int line, string form)
    {
        if (words.Length != count) throw new ScriptException(line, $"expected \"<frame> {form}\"");
    }

    /// <summary>
    /// The invariant culture makes "1.5" read the same on every machine. "1e3" counts as a number;
    /// "NaN" and "Infinity" do not.
    /// </summary>
    static bool IsNumber(string s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v);

    /// <summary>
    /// The caller makes sure that words holds at + 1. Negative positions and ones beyond the canvas
    /// are accepted.
    /// </summary>
    static Vector2 Point(string[] words, int at, int line)
    {
        if (!IsNumber(words[at]) || !IsNumber(words[at + 1]))
            throw new ScriptException(line, $"a position needs two numbers, not \"{words[at]} {words[at + 1]}\"");
        return new Vector2(float.Parse(words[at], CultureInfo.InvariantCulture), float.Parse(words[at + 1], CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Refuses empty names, as in "/Menu", "Menu/" or "A//B"; whether the node exists is only known
    /// when the click is played.
    /// </summary>
    static string NodePath(string path, int line)
    {
        if (path.StartsWith('/') || path.EndsWith('/') || path.Contains("//", StringComparison.Ordinal))
            throw new ScriptException(line, $"\"{path}\" is not a node path (names joined by \"/\")");
        return path;
    }
}
