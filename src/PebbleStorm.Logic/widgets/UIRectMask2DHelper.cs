using PebbleStorm.Engine.Graphics;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.UI;
using PebbleStorm.Logic.Resources;

namespace PebbleStorm.Logic.Widgets;

/// <summary>
/// Lets a graphic under a rectangular mask be clipped by the UI shader itself (its "_Use2DClip" switch)
/// instead of by the window's scissor, so that clipped graphics with their own material clip smoothly.
/// </summary>
public sealed class UIRectMask2DHelper : Component, IMaterialModifier
{
    Graphic? mGraphic;

    protected override void Awake() => mGraphic = GetComponent<Graphic>();

    protected override void OnEnable() => mGraphic?.SetMaterialDirty();

    public Material? GetModifiedMaterial(Material? baseMaterial)
    {
        if (IsActiveAndEnabled && mGraphic != null) TryEnable2DClipping(mGraphic, baseMaterial);
        return baseMaterial;
    }

    /// <summary>Switches the shader clipping on in <paramref name="material"/> when <paramref name="graphic"/> is clipped by a mask and the material knows the switch.</summary>
    public static void TryEnable2DClipping(Graphic? graphic, Material? material)
    {
        if (graphic == null || material == null) return;
        if (!graphic.TryGetClipRect(out _, out _) || !material.HasProperty(ShaderConst.PID_CUSTOM_USE_2D_CLIP)) return;
        material.EnableKeyword(ShaderConst.KEYWORD_CUSTOM_USE_2D_CLIP);
        material.SetFloat(ShaderConst.PID_CUSTOM_USE_2D_CLIP, 1);
    }

    /// <summary>Gives every graphic of the subtree a fresh helper.</summary>
    public static void SetRecursively(Node node, bool includeInactive)
    {
        ArgumentNullException.ThrowIfNull(node);
        foreach (var graphic in node.GetComponentsInChildren<Graphic>(includeInactive))
        {
            var old = graphic.Node.GetComponent<UIRectMask2DHelper>();
            if (old != null) graphic.Scene.Destroy(old);
            graphic.Node.AddComponent<UIRectMask2DHelper>();
        }
    }
}
