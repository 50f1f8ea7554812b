using System.Numerics;
using PebbleStorm.Engine.Rendering;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.Templates;
using PebbleStorm.Engine.UI;

namespace PebbleStorm.Engine.Tests.UI;

/// <summary>
/// A label's text set as a string and written into its own characters (<see cref="Label.SetText"/>,
/// <see cref="Label.SetNumber"/>): whichever way it came, the text read back, the lines and widths the
/// layout gives and what the draw list draws follow every change.
/// </summary>
public sealed class LabelTests
{
    readonly UiRig m_Rig = new();

    Label NewLabel(float width = 400)
    {
        var node = new Node("Label", m_Rig.Scene);
        node.SetParent(m_Rig.Canvas);
        node.EnsureRect().Size = new Vector2(width, 100);
        var label = node.AddComponent<Label>();
        label.FontSize = 20;
        return label;
    }

    float Width(string text) => m_Rig.Scene.TextMeasurer.MeasureWidth(text, 20, false);

    [Fact]
    public void Text_widths_and_lines_follow_each_change_whichever_way_it_is_made()
    {
        var label = NewLabel(width: 10 * 20);
        var steps = new (Action<Label> Change, string Shown)[]
        {
            (l => l.Text = "12", "12"),
            (l => l.SetNumber(12345), "12345"),
            (l => l.SetNumber(-7), "-7"),
            (l => l.SetText("aaaa bbbb cccc dddd"), "aaaa bbbb cccc dddd"),
            // the label's own characters as the source: the copy overlaps the buffer it writes
            (l => l.SetText(l.Chars.Span[5..]), "bbbb cccc dddd"),
            (l => l.Text = "x", "x"),
            (l => l.SetNumber(long.MinValue), "-9223372036854775808"),
            (l => l.SetText(""), ""),
        };
        foreach (var (change, shown) in steps)
        {
            // read before the change, so that a layout or a string kept from the old text would show
            _ = label.PreferredWidth;
            _ = label.Lines;
            _ = label.Text;
            change(label);
            Assert.Equal(shown, label.Text);
            Assert.Equal(shown, label.Chars.ToString());
            Assert.Equal(Width(shown), label.PreferredWidth, 3);
            var unwrapped = new TextLayout();
            unwrapped.Layout(shown, m_Rig.Scene.TextMeasurer, 20, false, label.Rect.Width);
            Assert.Equal(unwrapped.Lines, label.Lines);
        }
    }

    [Fact]
    public void Text_written_into_the_label_is_one_string_until_it_changes()
    {
        var label = NewLabel();
        label.SetNumber(2048);
        string first = label.Text;
        Assert.Same(first, label.Text);
        label.SetNumber(2048);
        Assert.Same(first, label.Text);
        label.SetNumber(4096);
        Assert.Equal("4096", label.Text);
        Assert.Equal("2048", first);
    }

    [Fact]
    public void The_draw_list_draws_the_characters_written_last()
    {
        var label = NewLabel();
        var builder = new DrawListBuilder();
        var list = new DrawList();
        string Drawn()
        {
            builder.Build(m_Rig.Scene, list);
            return Assert.Single(list.Commands.ToArray(), c => c.Kind == DrawCommandKind.Text).Text.ToString();
        }

        label.SetNumber(99);
        Assert.Equal("99", Drawn());
        label.SetNumber(100);
        Assert.Equal("100", Drawn());
        label.Text = "Lv3";
        Assert.Equal("Lv3", Drawn());
        label.SetText("");
        builder.Build(m_Rig.Scene, list);
        Assert.DoesNotContain(list.Commands.ToArray(), c => c.Kind == DrawCommandKind.Text);
    }

    [Fact]
    public void A_copied_label_keeps_its_text_apart_from_the_original()
    {
        var label = NewLabel();
        label.SetNumber(31);
        var copy = NodeCopy.Instantiate(label.Node, m_Rig.Canvas).GetComponent<Label>()!;
        Assert.Equal("31", copy.Text);

        copy.SetNumber(58);
        label.SetNumber(12);
        Assert.Equal("58", copy.Chars.ToString());
        Assert.Equal("12", label.Chars.ToString());
    }
}
