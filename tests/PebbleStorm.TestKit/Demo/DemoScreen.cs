/*
 * Builds its nodes once in Start and then reacts to input. Start hangs a backdrop on the canvas
 * and fills it through the Box and Text helpers, keeping the label, sound source, title and pebble
 * in fields. The button's listener, OnPlayClick, works on those fields, while the Draggable on the
 * pebble moves it by itself and is asked only whether a drag is running. Without a canvas Start
 * returns early, so the fields stay null and there is no button to click.
 */
using System.Numerics;
using PebbleStorm.Engine.Audio;
using PebbleStorm.Engine.Graphics;
using PebbleStorm.Engine.Input;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.Tweening;
using PebbleStorm.Engine.UI;

namespace PebbleStorm.TestKit.Demo;

/// <summary>
/// A small demo screen under "Canvas", kept to exercise the host and the window:
/// a title, a pebble to drag about, and a "Play" button that counts its clicks, bounces the pebble and
/// plays a short sound. Escape quits.
/// </summary>
public sealed class DemoScreen : Component
{
    Label? m_Clicks;
    AudioSource? m_Pop;
    Node? m_Title;
    Node? m_Pebble;
    int m_ClickCount;

    public int ClickCount => m_ClickCount;

    protected override void Start()
    {
        var canvas = Scene.Find("Canvas");
        if (canvas == null)
        {
            Scene.Log.Error("DemoScreen: no \"Canvas\" in the scene, nothing to show.");
            return;
        }
        var root = Box("Demo", canvas, Vector2.Zero, Vector2.Zero);
        // Box gives every node a rectangle through EnsureRect, so Rect is not null here.
        root.Rect!.Stretch();
        root.AddComponent<Image>().Color = Color.FromHex("#1B2A41");

        var title = Text("Title", root, new Vector2(0, 460), new Vector2(640, 120), "Pebble Storm", 72);
        title.Bold = true;
        m_Title = title.Node;
        Text("Hint", root, new Vector2(0, 360), new Vector2(640, 60), "拖动石子，按下按钮", 30).Color = Color.FromHex("#A9C1E0");

        m_Pebble = Box("Pebble", root, new Vector2(0, 60), new Vector2(180, 180));
        m_Pebble.AddComponent<Image>().Sprite = DemoArt.Pebble();
        m_Pebble.AddComponent<Draggable>();

        var button = Box("PlayButton", root, new Vector2(0, -300), new Vector2(320, 110));
        var face = button.AddComponent<Image>();
        face.Sprite = DemoArt.RoundedBox();
        // The sprite is 48 pixels wide with 16-pixel borders, so only its 16-pixel middle
        // stretches to fill the 320 by 110 face.
        face.Type = ImageType.Sliced;
        face.Color = Color.FromHex("#F2A541");
        var b = button.AddComponent<Button>();
        b.TargetGraphic = face;
        b.OnClick.AddListener(OnPlayClick);
        m_Pop = button.AddComponent<AudioSource>();
        m_Pop.Clip = DemoArt.Pop();
        Text("Text", button, Vector2.Zero, new Vector2(320, 110), "Play", 44).Color = Color.FromHex("#1B2A41");

        m_Clicks = Text("Clicks", root, new Vector2(0, -440), new Vector2(640, 60), "Clicks: 0", 32);
    }

    protected override void Update()
    {
        if (Scene.Input.GetKeyDown(Key.Escape)) Scene.Platform.Quit();
    }

    void OnPlayClick()
    {
        m_ClickCount++;
        if (m_Clicks != null) m_Clicks.Text = $"Clicks: {m_ClickCount}";
        m_Pop?.Play();
        // Dragging sets the pebble's position on each pointer event, and a bounce started
        // meanwhile would move it too. Start adds the Draggable together with the pebble, so the
        // component is there.
        if (m_Pebble != null && !m_Pebble.GetComponent<Draggable>()!.IsDragging)
        {
            // a click during a bounce finishes it first, so the pebble always lands where it took off
            m_Pebble.KillTweens(complete: true);
            // The target is the pebble's own position, read after the kill above; read earlier, it
            // could be a point in mid-jump.
            m_Pebble.LocalJumpTo(m_Pebble.LocalPosition, 90, 1, 0.45f);
        }
        if (m_Title != null)
        {
            // Completing the running punch first keeps quick clicks from starting a new one at a
            // half-punched scale.
            m_Title.KillTweens(complete: true);
            m_Title.PunchScale(new Vector3(0.15f, 0.15f, 0), 0.35f, vibrato: 6);
        }
    }

    static Node Box(string name, Node parent, Vector2 position, Vector2 size)
    {
        var n = new Node(name, parent.Scene);
        n.SetParent(parent);
        var rect = n.EnsureRect();
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return n;
    }

    static Label Text(string name, Node parent, Vector2 position, Vector2 size, string text, int fontSize)
    {
        var label = Box(name, parent, position, size).AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        return label;
    }
}
