using System.Numerics;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.UI;
using PebbleStorm.Logic.Rules;
using PebbleStorm.Logic.Shell;

namespace PebbleStorm.Logic.Battle;

/// <summary>
/// The change item's chooser on the battle screen: the six shapes other than the falling piece's, as sample
/// pieces in slots, one of them selected (1-based, like the slots' names). It shows and selects; what a
/// confirmation does to the game and the inventory is the screen's business.
/// </summary>
public sealed class BrickChooser
{
    const int SlotCount = 6;

    readonly List<BrickStruct> m_Samples = new();

    /// <summary>A chooser for a screen without one: never open, nothing to show.</summary>
    public static BrickChooser Unbound { get; } = new(null);

    BrickChooser(Node? root)
    {
        Root = root;
        CancelButton = root?.FindDeep("CancelButton")?.GetComponent<Button>();
        ConfirmButton = root?.FindDeep("ConfirmButton")?.GetComponent<Button>();
        Layout = root?.FindDeep("Layout");
        SlotTemplate = Layout?.Find("Next");
    }

    /// <summary>Binds the chooser under <paramref name="root"/> ("SelectBrick") and hides it and its slot template.</summary>
    public static BrickChooser Bind(Node? root)
    {
        var chooser = new BrickChooser(root);
        chooser.SlotTemplate?.SetActive(false);
        root?.SetActive(false);
        return chooser;
    }

    public Node? Root { get; }
    public Button? CancelButton { get; }
    public Button? ConfirmButton { get; }
    public Node? Layout { get; }
    public Node? SlotTemplate { get; }
    public int SelectedIndex { get; private set; } = 1;
    public IReadOnlyList<BrickStruct> Samples => m_Samples;
    public bool IsOpen => Root is { ActiveSelf: true };

    /// <summary>The selected sample piece; null when the selection points at no slot.</summary>
    public BrickStruct? Chosen => SelectedIndex >= 1 && SelectedIndex <= m_Samples.Count ? m_Samples[SelectedIndex - 1] : null;

    /// <summary>Shows the chooser with every shape but <paramref name="currentShape"/>; <paramref name="onSlotClick"/> hears a slot's 1-based index.</summary>
    public void Open(BrickStruct.Type currentShape, Action<int> onSlotClick)
    {
        Root?.SetActive(true);
        Release();
        if (Layout == null || SlotTemplate == null) return;
        var slots = CommonTools.GetChildren(Layout, SlotTemplate, SlotCount);
        int i = 0;
        for (var shape = BrickStruct.Type.Type1; shape <= BrickStruct.Type.Type7 && i < slots.Length; shape++)
        {
            if (shape == currentShape) continue;
            var slot = slots[i];
            var root = slot.Find("Root");
            if (root != null) m_Samples.Add(CreateSample(shape, root));
            var button = slot.GetComponent<Button>();
            if (button != null)
            {
                // the slots are reused every time the chooser opens: one listener each, never more
                int index = i + 1;
                button.OnClick.RemoveAllListeners();
                button.OnClick.AddListener(() => onSlotClick(index));
            }
            i++;
        }
        Select(1);
    }

    static BrickStruct CreateSample(BrickStruct.Type shape, Node root)
    {
        root.LocalPosition = GlobalConst.GetSetCurrentPosition(shape);
        root.LocalScale = new Vector3(GlobalConst.SELECT_PREVIEW_ROOT_SCALE);
        var piece = BrickStructPool.Get();
        piece.StructType = shape;
        piece.SubType = BrickStruct.SubBrickType.Orange;
        piece.Parent = root;
        piece.InitPosition = Vector3.Zero;
        piece.CreateBricks();
        piece.UpdateStruct();
        return piece;
    }

    /// <summary>Marks slot <paramref name="index"/> (1-based) as the selection.</summary>
    public void Select(int index)
    {
        SelectedIndex = index;
        if (Layout == null) return;
        for (int i = 0; i < Layout.ChildCount; i++)
            Layout.Find(string.Format("Next_{0}/Mark", i))?.SetActive(index == i + 1);
    }

    /// <summary>Hides the chooser and gives its sample pieces back.</summary>
    public void Close()
    {
        Release();
        Root?.SetActive(false);
    }

    public void Release()
    {
        foreach (var s in m_Samples) s.ReleaseBricks();
        m_Samples.Clear();
    }
}
