using PebbleStorm.Engine.Graphics;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.UI;
using PebbleStorm.Logic.Resources;
using PebbleStorm.Logic.Shell;

namespace PebbleStorm.Logic.Widgets;

/// <summary>
/// Draws the graphic on its node in grey while enabled, through a grey copy of the graphic's material with
/// the UI shader's grey switch on. All graphics that share a material share one grey copy; the copy lives
/// while at least one graphic draws with it. A graphic without a material of its own draws with the
/// default UI material, so that is the source of its grey copy.
/// </summary>
public sealed class UIGray : Component, IMaterialModifier
{
    /// <summary>One grey copy and the graphics that draw with it.</summary>
    public sealed class GrayMaterialElement
    {
        public Material? sourceMaterial;
        public Material? grayMaterial;
        public readonly HashSet<Graphic> referenceSet = new(ReferenceEqualityComparer.Instance);
    }

    // shared by every UIGray of the scene: one grey copy per source material
    static Dictionary<Material, GrayMaterialElement> GrayMaterials =>
        Scene.Current.Services.Get(() => new Dictionary<Material, GrayMaterialElement>(ReferenceEqualityComparer.Instance));

    /// <summary>What a graphic without a material of its own is drawn with.</summary>
    public static readonly Material DefaultUIMaterial = CreateDefaultUIMaterial();

    Graphic? mGraphic;
    Material? mSourceMaterial;
    bool mIsInit;

    public Graphic? Graphic => mGraphic;

    /// <summary>How many grey copies exist now.</summary>
    public static int GrayMaterialCount => GrayMaterials.Count;

    protected override void Awake() => Init();

    protected override void OnEnable()
    {
        Init();
        mGraphic?.SetMaterialDirty();
    }

    protected override void OnDisable()
    {
        if (mGraphic == null) return;
        DestroyGrayMaterial(mGraphic, mSourceMaterial);
        mSourceMaterial = null;
        mGraphic.SetMaterialDirty();
    }

    void Init()
    {
        if (mIsInit) return;
        mIsInit = true;
        mGraphic = GetComponent<Graphic>();
        if (mGraphic == null)
        {
            Scene.Log.Error("UIGray must use with a Graphic, such as Image,Text,RawImage etc.");
            Enabled = false;
        }
    }

    public Material? GetModifiedMaterial(Material? baseMaterial)
    {
        if (!IsActiveAndEnabled || mGraphic == null) return baseMaterial;
        var source = baseMaterial ?? DefaultUIMaterial;
        DestroyGrayMaterial(mGraphic, mSourceMaterial);
        mSourceMaterial = source;
        var gray = CreateGrayMaterial(mGraphic, source);
        UIRectMask2DHelper.TryEnable2DClipping(mGraphic, gray);
        return gray;
    }

    /// <summary>
    /// The grey copy of <paramref name="sourceMaterial"/>, made on first use, with <paramref name="graphic"/>
    /// counted among its users; the source itself when either is missing.
    /// </summary>
    public static Material? CreateGrayMaterial(Graphic? graphic, Material? sourceMaterial)
    {
        if (graphic == null || sourceMaterial == null) return sourceMaterial;
        if (!GrayMaterials.TryGetValue(sourceMaterial, out var element))
        {
            var gray = sourceMaterial.HasProperty(ShaderConst.PID_UI_GRAY)
                ? new Material(sourceMaterial)
                : new Material(sourceMaterial, ShaderConst.NAME_CUSTOM_UI_DEFAULT);
            gray.Name = string.Format("Gray_{0}", sourceMaterial.Name);
            gray.SetFloat(ShaderConst.PID_UI_GRAY, 1);
            gray.EnableKeyword(ShaderConst.KEYWORD_CUSTOM_UI_GRAY);
            element = new GrayMaterialElement { sourceMaterial = sourceMaterial, grayMaterial = gray };
            GrayMaterials[sourceMaterial] = element;
        }
        element.referenceSet.Add(graphic);
        return element.grayMaterial;
    }

    /// <summary><paramref name="graphic"/> no longer draws with the grey copy of <paramref name="sourceMaterial"/>; the last user's release drops the copy.</summary>
    public static void DestroyGrayMaterial(Graphic? graphic, Material? sourceMaterial)
    {
        if (graphic == null || sourceMaterial == null) return;
        if (!GrayMaterials.TryGetValue(sourceMaterial, out var element)) return;
        element.referenceSet.Remove(graphic);
        if (element.referenceSet.Count > 0) return;
        GrayMaterials.Remove(sourceMaterial);
        element.grayMaterial = null;
    }

    public static void ClearAllGrayMaterials()
    {
        foreach (var element in GrayMaterials.Values)
        {
            element.referenceSet.Clear();
            element.grayMaterial = null;
        }
        GrayMaterials.Clear();
    }

    /// <summary>The grey copy of <paramref name="sourceMaterial"/> now in use, if any.</summary>
    public static GrayMaterialElement? FindElement(Material sourceMaterial) =>
        GrayMaterials.TryGetValue(sourceMaterial, out var element) ? element : null;

    /// <summary>
    /// Greys (or ungreys) every graphic of <paramref name="node"/> and its descendants, hidden ones too when
    /// <paramref name="includeInactive"/>. Ungreying only disables the components, ready for the next time.
    /// </summary>
    public static void SetGrayRecursively(Node node, bool isGray, bool includeInactive)
    {
        ArgumentNullException.ThrowIfNull(node);
        // the item bar greys its locked items at every level-up: the lists are the scene's, reused
        if (isGray)
        {
            var graphics = ListPool<Graphic>.Get();
            node.GetComponentsInChildren(graphics, includeInactive);
            foreach (var graphic in graphics)
            {
                var gray = graphic.Node.GetComponent<UIGray>() ?? graphic.Node.AddComponent<UIGray>();
                gray.Enabled = true;
            }
            ListPool<Graphic>.Release(graphics);
        }
        else
        {
            var grays = ListPool<UIGray>.Get();
            node.GetComponentsInChildren(grays, includeInactive);
            foreach (var gray in grays) gray.Enabled = false;
            ListPool<UIGray>.Release(grays);
        }
    }

    /// <summary>Removes the <see cref="UIGray"/> components of the subtree.</summary>
    public static void DestroyGrayRecursively(Node node, bool includeInactive)
    {
        ArgumentNullException.ThrowIfNull(node);
        foreach (var gray in node.GetComponentsInChildren<UIGray>(includeInactive))
        {
            gray.Enabled = false;
            gray.Scene.Destroy(gray);
        }
    }

    static Material CreateDefaultUIMaterial()
    {
        var material = new Material("Default UI Material", ShaderConst.NAME_CUSTOM_UI_DEFAULT);
        material.SetFloat(ShaderConst.PID_UI_GRAY, 0);
        material.SetFloat(ShaderConst.PID_CUSTOM_USE_2D_CLIP, 0);
        return material;
    }
}
