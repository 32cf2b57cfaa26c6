/*
 * Fills a ComponentBinderRegistry with the type and property names that templates may use for
 * images, labels, interactive widgets, layout and the animator. RegisterAll is the entry point and
 * calls the three private Register methods; Graphic and Selectable add shared properties to a
 * binder and hand the same binder back, so widget-specific setters chain on. Setters run in the
 * template's key order and write straight to the component, or through a callback when the value
 * names another node. An image's sprite keys are the exception: they are collected in
 * PendingSprites, and ResolveSprite applies them after the last property.
 */
using System.Runtime.CompilerServices;
using TamselBingo.Engine.Animation;
using TamselBingo.Engine.Backends;
using TamselBingo.Engine.Widgets;

namespace TamselBingo.Engine.Assets.Templates;

/// <summary>The template bindings of the engine's own widgets and the animator.</summary>
internal static class BuiltInBinders
{
    /// <summary>An image's sprite may be given as "Atlas/name" or as atlas + sprite keys in any order.</summary>
    private sealed class SpriteRef
    {
        /// <summary>
        /// Null until a key supplies it. Both sprite keys can write it and the later one wins:
        /// "sprite: A/star" followed by "atlas: B" ends as B and star.
        /// </summary>
        public string? Atlas;
        public string? Name;
        public bool NativeSize;
        /// <summary>
        /// Kept from the value being read, because ResolveSprite is handed just the image and has
        /// no other way to the store.
        /// </summary>
        public AssetStore? Assets;
    }

    /// <summary>
    /// Keyed weakly, so an entry does not keep its image alive. An entry lasts from the first
    /// sprite-related key until ResolveSprite removes it.
    /// </summary>
    private static readonly ConditionalWeakTable<Image, SpriteRef> PendingSprites = [];

    public static void RegisterAll(ComponentBinderRegistry registry)
    {
        // The color and alpha keys from Graphic act in template order: color replaces the whole
        // colour, while alpha changes the colour held at that moment, clamped to 0..1. An alpha
        // key therefore has to stand after color to last.
        registry.Register("Image", Graphic(ComponentBinder.For<Image>())
            .Set("atlas", (c, v) => { var r = Pending(c, v); r.Atlas = v.String(); })
            .Set("sprite", (c, v) =>
            {
                var r = Pending(c, v);
                var s = v.String();
                // Splitting at the last slash lets the atlas name contain slashes: "UI/Icons/star"
                // gives atlas "UI/Icons" and name "star". A slash at index 0 does not split, so
                // "/star" stays whole as the name and, like a plain "star", needs the atlas key.
                var slash = s.LastIndexOf('/');
                if (slash > 0) { r.Atlas = s[..slash]; r.Name = s[(slash + 1)..]; }
                else r.Name = s;
            })
            .Set("type", (c, v) => c.Type = v.Enum<ImageType>())
            .Set("fillMethod", (c, v) => c.FillMethod = v.Enum<FillMethod>())
            .Set("fillOrigin", (c, v) => c.FillOrigin = v.Int())
            .Set("fillClockwise", (c, v) => c.FillClockwise = v.Bool())
            .Set("fillAmount", (c, v) => c.FillAmount = v.Float())
            .Set("preserveAspect", (c, v) => c.PreserveAspect = v.Bool())
            .Set("nativeSize", (c, v) => Pending(c, v).NativeSize = v.Bool())
            .After(ResolveSprite));

        registry.Register("ColorRect", Graphic(ComponentBinder.For<ColorRect>()));

        // The outline and shadow keys write the same label properties as outlineColor,
        // outlineWidth, shadowColor and shadowOffset. When a template mixes both forms, the later
        // key overwrites the earlier one, apart from the minimum width rule in ReadOutline.
        registry.Register("Label", Graphic(ComponentBinder.For<Label>())
            .Set("text", (c, v) => c.Text = v.String())
            .Set("fontSize", (c, v) => c.FontSize = v.Float())
            .Set("alignment", (c, v) => c.Alignment = v.Enum<TextAlign>())
            .Set("wrap", (c, v) => c.Wrap = v.Bool())
            .Set("bold", (c, v) => c.Bold = v.Bool())
            .Set("language", (c, v) => c.Language = v.String())
            .Set("lineSpacing", (c, v) => c.LineSpacing = v.Float())
            .Set("outlineColor", (c, v) => c.OutlineColor = v.Color())
            .Set("outlineWidth", (c, v) => c.OutlineWidth = v.Float())
            .Set("outline", (c, v) => ReadOutline(c, v))
            .Set("shadowColor", (c, v) => c.ShadowColor = v.Color())
            .Set("shadowOffset", (c, v) => c.ShadowOffset = v.Vector2())
            .Set("shadow", (c, v) => ReadShadow(c, v)));

        registry.Register("CanvasGroup", ComponentBinder.For<CanvasGroup>()
            .Set("alpha", (c, v) => c.Alpha = v.Float())
            .Set("interactable", (c, v) => c.Interactable = v.Bool())
            .Set("blocksRaycasts", (c, v) => c.BlocksRaycasts = v.Bool())
            .Set("ignoreParentGroups", (c, v) => c.IgnoreParentGroups = v.Bool()));

        registry.Register("RectMask", ComponentBinder.For<RectMask>());

        RegisterInteractive(registry);
        RegisterLayout(registry);
        RegisterAnimator(registry);
    }

    private static void RegisterInteractive(ComponentBinderRegistry registry)
    {
        registry.Register("Button", Selectable(ComponentBinder.For<Button>()));

        // The graphic and group keys pass ResolveNode a callback instead of fetching the node
        // here, since the target may stand further down the template and not be built yet.
        registry.Register("Toggle", Selectable(ComponentBinder.For<Toggle>())
            .Set("isOn", (c, v) => c.SetIsOnWithoutNotify(v.Bool()))
            .Set("graphic", (c, v) => v.ResolveNode(c.Node, n => c.Graphic = Need<Graphic>(n, "graphic")))
            .Set("group", (c, v) => v.ResolveNode(c.Node, n => c.Group = Need<ToggleGroup>(n, "group"))));

        registry.Register("ToggleGroup", ComponentBinder.For<ToggleGroup>()
            .Set("allowSwitchOff", (c, v) => c.AllowSwitchOff = v.Bool()));

        // A negative characterLimit is raised to 0, so -5 is stored as 0.
        registry.Register("InputField", Selectable(ComponentBinder.For<InputField>())
            .Set("text", (c, v) => c.SetTextWithoutNotify(v.String()))
            .Set("characterLimit", (c, v) => c.CharacterLimit = Math.Max(0, v.Int()))
            .Set("readOnly", (c, v) => c.ReadOnly = v.Bool())
            .Set("caretColor", (c, v) => c.CaretColor = v.Color())
            .Set("caretWidth", (c, v) => c.CaretWidth = v.Float())
            .Set("selectionColor", (c, v) => c.SelectionColor = v.Color())
            .Set("textComponent", (c, v) => v.ResolveNode(c.Node, n => c.TextComponent = Need<Label>(n, "textComponent")))
            .Set("placeholder", (c, v) => v.ResolveNode(c.Node, n => c.Placeholder = Need<Graphic>(n, "placeholder"))));

        // Content and viewport take the found node itself, so unlike the references that go
        // through Need they require no particular component on it.
        registry.Register("ScrollRect", ComponentBinder.For<ScrollRect>()
            .Set("content", (c, v) => v.ResolveNode(c.Node, n => c.Content = n))
            .Set("viewport", (c, v) => v.ResolveNode(c.Node, n => c.Viewport = n))
            .Set("horizontal", (c, v) => c.Horizontal = v.Bool())
            .Set("vertical", (c, v) => c.Vertical = v.Bool())
            .Set("movementType", (c, v) => c.MovementType = v.Enum<MovementType>())
            .Set("elasticity", (c, v) => c.Elasticity = v.Float())
            .Set("inertia", (c, v) => c.Inertia = v.Bool())
            .Set("decelerationRate", (c, v) => c.DecelerationRate = v.Float())
            .Set("scrollSensitivity", (c, v) => c.ScrollSensitivity = v.Float()));
    }

    private static void RegisterLayout(ComponentBinderRegistry registry)
    {
        registry.Register("HorizontalLayoutGroup", ComponentBinder.For<HorizontalLayoutGroup>()
            .Set("spacing", (c, v) => c.Spacing = v.Float())
            .Set("padding", (c, v) =>
            {
                // The four numbers are passed on in the order they are written, so [10, 20, 5, 0]
                // means left 10, right 20, top 5, bottom 0. The text argument spells out that
                // order and must change together with it.
                var p = v.Vector4("[left, right, top, bottom]");
                c.Padding = new Padding(p.X, p.Y, p.Z, p.W);
            })
            .Set("childAlignment", (c, v) => c.ChildAlignment = v.Enum<TextAlign>())
            .Set("childControlWidth", (c, v) => c.ChildControlWidth = v.Bool())
            .Set("childControlHeight", (c, v) => c.ChildControlHeight = v.Bool())
            .Set("reverseArrangement", (c, v) => c.ReverseArrangement = v.Bool()));

        registry.Register("LayoutElement", ComponentBinder.For<LayoutElement>()
            .Set("ignoreLayout", (c, v) => c.IgnoreLayout = v.Bool())
            .Set("preferredWidth", (c, v) => c.PreferredWidth = v.Float())
            .Set("preferredHeight", (c, v) => c.PreferredHeight = v.Float()));
    }

    private static void RegisterAnimator(ComponentBinderRegistry registry)
    {
        // The controller is parsed anew for each component built. A malformed one raises
        // TemplateValueException, which costs the animator this property while the other keys are
        // still applied.
        registry.Register("Animator", ComponentBinder.For<Animator>()
            .Set("controller", (c, v) => c.Controller = AnimatorYaml.Read(v))
            .Set("unscaledTime", (c, v) => c.UnscaledTime = v.Bool())
            .Set("speed", (c, v) => c.Speed = v.Float()));
    }

    /// <summary>The properties every player-operated widget shares.</summary>
    private static ComponentBinder<T> Selectable<T>(ComponentBinder<T> binder) where T : Selectable => binder
        .Set("interactable", (c, v) => c.Interactable = v.Bool())
        .Set("pressedScale", (c, v) => c.PressedScale = v.Float())
        .Set("targetGraphic", (c, v) => v.ResolveNode(c.Node, n => c.TargetGraphic = Need<Graphic>(n, "targetGraphic")))
        .Set("colors", (c, v) =>
        {
            // Starts from the component's current colours, so states the template does not mention
            // keep their values, also when an override changes a single one.
            var colors = c.Colors;
            foreach (var (key, value) in v.Map())
            {
                // Each arm yields a changed copy in the local variable. An unknown key throws
                // before the copy is assigned back, so one misspelt name drops the whole colors
                // block and not just that entry.
                colors = key switch
                {
                    "normal" => colors with { Normal = value.Color() },
                    "highlighted" => colors with { Highlighted = value.Color() },
                    "pressed" => colors with { Pressed = value.Color() },
                    "disabled" => colors with { Disabled = value.Color() },
                    "fadeDuration" => colors with { FadeDuration = value.Float() },
                    _ => throw new TemplateValueException($"colors knows normal, highlighted, pressed, disabled and fadeDuration, not '{key}'"),
                };
            }
            c.Colors = colors;
        });

    /// <summary>The component a reference needs on its target; logged and null when the node has none.</summary>
    private static T? Need<T>(Scene.Node node, string property) where T : class
    {
        // Runs inside the ResolveNode callbacks, when the target is known. Callers assign the
        // result unchecked, so a target without the component passes null to the property.
        var found = node.GetComponent<T>();
        if (found is null) Log.Error($"template: {property} points at '{node}', which has no {typeof(T).Name}; left unset");
        return found;
    }

    /// <summary>The properties every drawable shares.</summary>
    private static ComponentBinder<T> Graphic<T>(ComponentBinder<T> binder) where T : Graphic => binder
        .Set("color", (c, v) => c.Color = v.Color())
        .Set("alpha", (c, v) => c.Color = c.Color.WithAlpha(Math.Clamp(v.Float(), 0f, 1f)))
        .Set("raycastTarget", (c, v) => c.RaycastTarget = v.Bool())
        .Set("opaque", (c, v) => c.Opaque = v.Bool());

    private static SpriteRef Pending(Image image, TemplateValue v)
    {
        // Creates the record on the first sprite-related key and returns the same one for the
        // later keys, which is how atlas and sprite meet in any order.
        var r = PendingSprites.GetOrCreateValue(image);
        r.Assets ??= v.Assets;
        return r;
    }

    private static void ResolveSprite(Image image)
    {
        // An image with no atlas, sprite or nativeSize key has no record, and its sprite and size
        // stay as they are.
        if (!PendingSprites.TryGetValue(image, out var r)) return;
        // Removed before use, so each pass over an image starts empty. An override of an image
        // that a shared template already built must name the atlas again, because the one from the
        // first pass is gone.
        PendingSprites.Remove(image);
        // An atlas without a sprite name changes nothing and logs nothing.
        if (r.Name is not null)
        {
            if (r.Atlas is null) Log.Error($"template: sprite '{r.Name}' of the image on '{image.Node}' names no atlas (write \"Atlas/{r.Name}\" or add atlas:), skipped");
            else if (r.Assets is not null) image.Sprite = r.Assets.GetSprite(r.Atlas, r.Name);
        }
        // Has to follow the sprite assignment, since the size is taken from the sprite. It also
        // runs without a sprite name, so an override holding just "nativeSize: true" works with
        // the sprite set earlier.
        if (r.NativeSize) image.SetNativeSize();
    }

    /// <summary>outline: { color: "#...", width: 4 } or just a colour.</summary>
    private static void ReadOutline(Label label, TemplateValue v)
    {
        // The short form has no width, so the width is raised to at least 2 to make the outline
        // show: 0 becomes 2, while a 4 set by an earlier outlineWidth stays 4.
        if (v.Raw is YamlDotNet.RepresentationModel.YamlScalarNode) { label.OutlineColor = v.Color(); label.OutlineWidth = MathF.Max(label.OutlineWidth, 2f); return; }
        foreach (var (key, value) in v.Map())
        {
            switch (key)
            {
                // Written straight to the label, unlike the colors block, so entries before an
                // unknown key stay applied when that key throws.
                case "color": label.OutlineColor = value.Color(); break;
                case "width": label.OutlineWidth = value.Float(); break;
                default: throw new TemplateValueException($"outline knows color and width, not '{key}'");
            }
        }
    }

    /// <summary>shadow: { color: "#...", offset: [x, y] }.</summary>
    private static void ReadShadow(Label label, TemplateValue v)
    {
        // As with the outline, entries apply one by one, and those read before an unknown key
        // remain. There is no scalar short form here.
        foreach (var (key, value) in v.Map())
        {
            switch (key)
            {
                case "color": label.ShadowColor = value.Color(); break;
                case "offset": label.ShadowOffset = value.Vector2(); break;
                default: throw new TemplateValueException($"shadow knows color and offset, not '{key}'");
            }
        }
    }
}
