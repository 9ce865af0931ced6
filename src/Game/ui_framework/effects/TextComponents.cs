using System.Numerics;
using System.Reflection;
using AnimalPark.Engine;
using AnimalPark.Engine.Rendering;
using AnimalPark.Engine.UI;

namespace _UI.GameScript.Util.UI
{
    /// <summary>A text that can stand its characters in vertical columns: the first line rightmost, each column running down.</summary>
    public class TextPro : Text
    {
        public bool m_Virtical;
        public float lineSpace = 1f;
        public float textSpace = 1f;
        public float xOffset;
        public float yOffset;

        protected override void OnPopulateMesh(UIMesh mesh)
        {
            base.OnPopulateMesh(mesh);
            if (m_Virtical) VirticalText(mesh);
        }

        public void VirticalText(UIMesh toFill)
        {
            if (!IsActive()) return;
            lineSpace = textSpace = LineSpacing * FontSize;
            var size = RectTransform.SizeDelta;
            var halfFont = FontSize / 2;
            xOffset = size.X / 2 - halfFont;
            yOffset = size.Y / 2 - halfFont;

            var lines = CurrentLayout.Lines;
            var visible = toFill.VertexCount / 4;
            for (var k = 0; k < lines.Count; k++)
            {
                var c = lines[k].FirstChar;
                if (k + 1 < lines.Count)
                {
                    // All but the line's last character: its break, or the character the wrap left there.
                    var d = lines[k + 1].FirstChar;
                    for (int i = c, row = 0; i <= d - 2; i++, row++) modifyText(toFill, i, row, k);
                }
                else
                    for (int i = c, row = 0; i < visible; i++, row++) modifyText(toFill, i, row, k);
            }
        }

        /// <summary>Moves character <paramref name="i"/> so its centre stands at row <paramref name="row"/> of column <paramref name="column"/>.</summary>
        public void modifyText(UIMesh helper, int i, int row, int column)
        {
            var first = i * 4;
            if (first < 0 || first + 3 >= helper.VertexCount) return;
            var v = helper.Vertices;
            var centre = (v[first].Position + v[first + 2].Position) / 2;
            var target = new Vector3(xOffset - column * lineSpace, yOffset - row * textSpace, 0);
            var shift = target - centre;
            for (var j = first; j < first + 4; j++)
            {
                var vertex = v[j];
                vertex.Position += shift;
                v[j] = vertex;
            }
        }
    }
}

/// <summary>
/// After a font's glyph texture was rebuilt, rebuilds every text of that font once more after the frame's
/// updates, when the glyphs of the whole frame are in the texture.
/// </summary>
public sealed class UIFontDirty : Component
{
    public sealed class FontUpdateNode
    {
        bool m_FontTextureRebuilt;
        readonly UIFont? m_FontRebuilt;

        public FontUpdateNode(UIFont? font)
        {
            m_FontRebuilt = font;
            Validate();
        }

        public bool NeedUpdate => m_FontTextureRebuilt && m_FontRebuilt is not null;
        public UIFont? font => m_FontRebuilt;

        public void Validate() => m_FontTextureRebuilt = m_FontRebuilt is not null;
        public void Invalidate() => m_FontTextureRebuilt = false;
    }

    /// <summary>The UI layer's rebuild of every text of a font, found by name at start; none when it is not there.</summary>
    [NotCloned] public Action<UIFont>? m_RebuildForFont;
    [NotCloned] public List<FontUpdateNode> m_FontUpdateList = new();
    static UIFontDirty? m_Instance;

    public static UIFontDirty? Instance => Alive(m_Instance) ? m_Instance : null;

    // A run that ended without destroying its copy must not keep it listening.
    internal static void ResetRun()
    {
        if (m_Instance is { } old) UIFont.TextureRebuilt -= old.OnFontTextureRebuilt;
        m_Instance = null;
    }

    protected override void Awake()
    {
        if (Alive(m_Instance) && !ReferenceEquals(m_Instance, this))
        {
            Destroy(SceneObject);
            return;
        }
        m_Instance = this;
    }

    protected override void Start()
    {
        UIFont.TextureRebuilt += OnFontTextureRebuilt;
        var method = typeof(UISystem).GetMethod("RebuildForFont", BindingFlags.NonPublic | BindingFlags.Static, [typeof(UIFont)]);
        m_RebuildForFont = method?.CreateDelegate<Action<UIFont>>();
    }

    public void OnFontTextureRebuilt(UIFont font)
    {
        foreach (var node in m_FontUpdateList)
            if (ReferenceEquals(node.font, font))
            {
                node.Validate();
                return;
            }
        m_FontUpdateList.Add(new FontUpdateNode(font));
    }

    protected override void LateUpdate()
    {
        if (m_RebuildForFont is null) return;
        foreach (var node in m_FontUpdateList)
        {
            if (!node.NeedUpdate) continue;
            m_RebuildForFont(node.font!);
            node.Invalidate();
        }
    }

    protected override void OnDestroy()
    {
        UIFont.TextureRebuilt -= OnFontTextureRebuilt;
        if (ReferenceEquals(m_Instance, this)) m_Instance = null;
    }
}

/// <summary>
/// Lifts the renderers of an effect inside a screen above that screen's canvas, keeping their order among
/// themselves; with <see cref="once"/> it applies once and switches itself off.
/// </summary>
public sealed class UIEffectOrder : Component
{
    public int addSortingOrder = 1;
    public bool once = true;
    [NotCloned] public Canvas? canvas;
    [NotCloned] public ISortedRenderer[] renderers = [];
    [NotCloned] public int[] originSortOrder = [];
    [NotCloned] public Canvas? selfCanvas;
    [NotCloned] public int selfCanvasOriginOrder;

    protected override void Awake()
    {
        renderers = GetComponentsInChildren<ISortedRenderer>();
        originSortOrder = renderers.Select(r => r.SortingOrder).ToArray();
        selfCanvas = GetComponent<Canvas>();
        if (selfCanvas is not null) selfCanvasOriginOrder = selfCanvas.SortingOrder;
    }

    protected override void LateUpdate()
    {
        canvas = null;
        for (var t = Transform.Parent; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { } c)
            {
                canvas = c;
                break;
            }
        if (canvas is null)
        {
            Log.Error("canvas not found in parent");
            return;
        }
        UpdateCanvas();
    }

    public void UpdateCanvas()
    {
        if (canvas is null) return;
        var baseOrder = canvas.SortingOrder + addSortingOrder;
        for (var i = 0; i < renderers.Length; i++)
        {
            if (renderers[i] is Component rc && !Alive(rc)) continue;
            renderers[i].SortingLayerName = canvas.SortingLayerName;
            renderers[i].SortingOrder = baseOrder + originSortOrder[i];
        }
        if (selfCanvas is not null && Alive(selfCanvas)) selfCanvas.SortingOrder = baseOrder + selfCanvasOriginOrder;
        if (once) Enabled = false;
    }
}
