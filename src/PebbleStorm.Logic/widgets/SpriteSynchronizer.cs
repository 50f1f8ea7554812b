using PebbleStorm.Engine.Graphics;
using PebbleStorm.Engine.Rendering;
using PebbleStorm.Engine.SceneGraph;
using PebbleStorm.Engine.UI;

namespace PebbleStorm.Logic.Widgets;

/// <summary>
/// Puts <see cref="sprite"/> into the image (or else the sprite renderer) on its node, so that something
/// that can only animate a plain value — a template's animation — can change what the node shows. It picks
/// up the sprite shown when it is enabled, and applies a new one the frame it changes, or at once through
/// <see cref="sprite"/>.
/// </summary>
public class SpriteSynchronizer : Component
{
    Component? m_SyncComponent;
    Sprite? m_LastSprite;

    /// <summary>The wanted sprite as an animation writes it; applied in the next frame.</summary>
    public Sprite? m_Sprite;

    public Sprite? sprite
    {
        get => m_Sprite;
        set
        {
            if (m_Sprite == value) return;
            m_Sprite = value;
            ApplyToComponent();
        }
    }

    protected override void OnEnable() => SyncFromComponent();

    protected override void Start() => SyncFromComponent();

    protected override void Update()
    {
        if (m_Sprite != m_LastSprite) ApplyToComponent();
    }

    /// <summary>Takes the image or sprite renderer of the node and what it shows now.</summary>
    protected virtual void SyncFromComponent()
    {
        m_SyncComponent = (Component?)GetComponent<Image>() ?? GetComponent<SpriteRenderer>();
        switch (m_SyncComponent)
        {
            case Image image: m_LastSprite = image.Sprite; break;
            case SpriteRenderer renderer: m_LastSprite = renderer.Sprite; break;
            default: return;
        }
        // nothing wanted yet: keep what is shown rather than blank it on the next frame
        m_Sprite ??= m_LastSprite;
    }

    /// <summary>Shows <see cref="m_Sprite"/> in the image or sprite renderer.</summary>
    protected virtual void ApplyToComponent()
    {
        switch (m_SyncComponent)
        {
            case Image image: image.Sprite = m_Sprite; break;
            case SpriteRenderer renderer: renderer.Sprite = m_Sprite; break;
            default: return;
        }
        m_LastSprite = m_Sprite;
    }
}
