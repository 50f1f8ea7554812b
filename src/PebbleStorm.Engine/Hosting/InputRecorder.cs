using System.Globalization;
using System.Numerics;
using System.Text;
using PebbleStorm.Engine.Input;
using PebbleStorm.Engine.Platform;
using PebbleStorm.Engine.SceneGraph;

namespace PebbleStorm.Engine.Hosting;

/// <summary>
/// Writes the live input of a run as an automation script, frame by frame, so that playing the file back
/// with the same seed and step gives the same frames. It reads what the frame saw (<c>Scene.Input</c> after
/// the step): key edges, the pointer's press, moves and release, typed text and focus changes. A key that
/// went down and up within one frame is written as <c>key press</c>, a press and release of the pointer
/// within one frame as <c>click</c>. Positions are reference-canvas pixels written as the shortest text that
/// reads back to the same number. The wheel is not part of the script format and is not recorded.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    static readonly Key[] s_Keys = Enum.GetValues<Key>();

    readonly TextWriter m_Writer;
    readonly StringBuilder m_Line = new();
    bool m_HadFocus = true;
    Vector2 m_LastPointer;

    public InputRecorder(TextWriter writer, string header)
    {
        m_Writer = writer;
        foreach (var line in header.Split('\n'))
            m_Writer.WriteLine("# " + line);
    }

    public static InputRecorder ToFile(string path, string header)
    {
        SafeFile.CreateParentFolder(path);
        return new InputRecorder(new StreamWriter(path, false, new UTF8Encoding(false)) { NewLine = "\n" }, header);
    }

    /// <summary>Writes what frame <paramref name="frame"/> saw; call right after its step.</summary>
    public void Capture(int frame, Scene scene)
    {
        bool wrote = false;
        if (scene.HasFocus != m_HadFocus)
        {
            m_HadFocus = scene.HasFocus;
            wrote |= Write(frame, m_HadFocus ? "focus gained" : "focus lost");
        }

        var input = scene.Input;
        foreach (var key in s_Keys)
        {
            bool down = input.GetKeyDown(key), up = input.GetKeyUp(key);
            if (down && up) wrote |= Write(frame, "key press " + KeyNames.ToName(key));
            else if (down) wrote |= Write(frame, "key down " + KeyNames.ToName(key));
            else if (up) wrote |= Write(frame, "key up " + KeyNames.ToName(key));
        }

        var p = input.Pointer;
        var screen = scene.Screen;
        string at = Point(screen.ScreenToReference(p.Position));
        if (p.Pressed && p.Released && p.PressPosition == p.Position)
            wrote |= Write(frame, "click " + at);
        else
        {
            if (p.Pressed) wrote |= Write(frame, "pointer down " + Point(screen.ScreenToReference(p.PressPosition)));
            if (p.Released) wrote |= Write(frame, "pointer up " + at);
            else if (p.Position != (p.Pressed ? p.PressPosition : m_LastPointer)) wrote |= Write(frame, "pointer move " + at);
        }
        m_LastPointer = p.Position;

        if (input.TypedText.Length > 0) wrote |= Write(frame, "type " + input.TypedText);
        if (wrote) m_Writer.Flush();
    }

    /// <summary>Ends the record with the frame the run stopped after.</summary>
    public void Finish(int lastFrame)
    {
        if (lastFrame >= 0) Write(lastFrame, "quit");
        m_Writer.Flush();
    }

    bool Write(int frame, string action)
    {
        m_Line.Clear();
        m_Line.Append(frame.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(action);
        m_Writer.WriteLine(m_Line.ToString());
        return true;
    }

    static string Point(Vector2 v) =>
        v.X.ToString("R", CultureInfo.InvariantCulture) + " " + v.Y.ToString("R", CultureInfo.InvariantCulture);

    public void Dispose() => m_Writer.Dispose();
}
