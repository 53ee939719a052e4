/*
 * Builds the tree of UI objects for a clip once, in the constructor, and keeps references to the
 * parts that move. AdVideoPlayer.Open calls Build on a fresh root, hooks the close button and
 * calls Show(0, length); its OnFrame then calls Show with the elapsed time until the player
 * closes. Show computes each pose from the time it is given instead of adding to the last pose, so
 * a skipped frame causes no drift. The one value carried between calls is the countdown second
 * last written. Ending the clip and removing the objects are left to the caller.
 */
using System.Numerics;
using Coachline.Engine;

namespace Coachline.Ads;

/// <summary>
/// The full-screen look of a video: a drifting backdrop, bubbles, a fizzy-drink can that slides
/// in and bobs, the "Advertisement" label, the time left and a close button. Built and drawn
/// on the main thread; it only moves what <see cref="Show"/> is told.
/// </summary>
internal sealed class AdOverlay
{
    /// <summary>Above every canvas the scenes make.</summary>
    public const int SortOrder = 30000;

    private const int BubbleCount = 8;

    private static readonly Color BackdropA = Color.Rgb(18, 32, 92);
    private static readonly Color BackdropB = Color.Rgb(92, 20, 88);

    private readonly UiImage _backdrop;
    private readonly UiRect[] _bubbles = new UiRect[BubbleCount];
    private readonly UiRect _product;
    private readonly UiRect _tagline;
    private readonly UiText _timer;
    private readonly UiImage _progress;
    /// <summary>
    /// -1 can't match a countdown, which is at least 0, so the first Show writes the timer text.
    /// </summary>
    private int _shownSeconds = -1;

    private AdOverlay(SceneObject root)
    {
        var canvas = root.Attach<Canvas>();
        canvas.SortOrder = SortOrder;
        root.Attach<UiRect>().Fill();
        // Opaque and hit-testable, so nothing of the game underneath can be pressed.
        root.Attach<UiImage>().Color = Color.Black;

        var stage = Part(root, "AdStage", Vector2.Zero, Vector2.Zero);
        stage.Rect.Fill();
        _backdrop = Image(stage.Object, BackdropA);

        for (int i = 0; i < BubbleCount; i++)
        {
            // Sizes run 40, 58, 76, 94 and then repeat for the second four bubbles.
            float size = 40 + 18 * (i % 4);
            var bubble = Part(stage.Object, "AdBubble" + i, Vector2.Zero, new Vector2(size, size));
            var img = Image(bubble.Object, new Color(1f, 0.85f + 0.05f * (i % 3), 0.4f + 0.15f * (i % 4), 0.35f));
            // A radius of half the side turns the square into a circle.
            img.CornerRadius = size / 2;
            _bubbles[i] = bubble.Rect;
        }

        var product = Part(stage.Object, "AdProduct", Vector2.Zero, new Vector2(150, 260));
        // Equal anchors pin the product to one point of the stage, its resting place; Show sets
        // Position as an offset from there.
        product.Rect.AnchorMin = product.Rect.AnchorMax = new Vector2(0.3f, 0.55f);
        _product = product.Rect;
        // The can and lid hang under the product, so moving or scaling that one rect carries them
        // all.
        var can = Part(product.Object, "AdCan", Vector2.Zero, new Vector2(130, 230));
        Image(can.Object, Color.Rgb(214, 32, 48)).CornerRadius = 26;
        // Y grows downwards, so the negative offset puts the lid at the can's top edge (half of
        // 230 is 115).
        var lid = Part(product.Object, "AdCanLid", new Vector2(0, -118), new Vector2(112, 18));
        Image(lid.Object, Color.Rgb(200, 204, 212)).CornerRadius = 8;
        var stripe = Part(can.Object, "AdCanStripe", new Vector2(0, 30), new Vector2(130, 36));
        Image(stripe.Object, Color.Rgb(250, 210, 60));
        var brand = Part(can.Object, "AdCanBrand", new Vector2(0, -20), new Vector2(130, 50));
        Text(brand.Object, "FIZZ", 40, Color.White).Bold = true;

        var headline = Part(stage.Object, "AdHeadline", Vector2.Zero, new Vector2(620, 80));
        headline.Rect.AnchorMin = headline.Rect.AnchorMax = new Vector2(0.66f, 0.42f);
        var h = Text(headline.Object, "Sparkle Fizz", 64, Color.White);
        h.Bold = true;
        h.Shadow = true;

        var tagline = Part(stage.Object, "AdTagline", Vector2.Zero, new Vector2(620, 44));
        tagline.Rect.AnchorMin = tagline.Rect.AnchorMax = new Vector2(0.66f, 0.54f);
        Text(tagline.Object, "The drink for the long road", 30, Color.Rgb(255, 236, 160));
        _tagline = tagline.Rect;

        var label = Part(root, "AdLabel", new Vector2(24, 20), new Vector2(200, 36));
        TopLeft(label.Rect);
        Image(label.Object, new Color(0, 0, 0, 0.6f)).CornerRadius = 8;
        var labelText = Part(label.Object, "AdLabelText", Vector2.Zero, Vector2.Zero);
        labelText.Rect.Fill();
        Text(labelText.Object, "Advertisement", 20, Color.White);

        // The inset of 96 clears the close button, which takes up 24 + 48 = 72 from the right
        // edge.
        var timer = Part(root, "AdTimer", new Vector2(-96, 20), new Vector2(260, 36));
        TopRight(timer.Rect);
        _timer = Text(timer.Object, "", 22, Color.White);
        _timer.Align = TextAlign.Right;
        _timer.Shadow = true;

        var close = Part(root, "AdCloseBtn", new Vector2(-24, 16), new Vector2(48, 48));
        TopRight(close.Rect);
        Image(close.Object, new Color(0, 0, 0, 0.7f)).CornerRadius = 24;
        CloseButton = close.Object.Attach<UiButton>();
        CloseButton.Action = "CloseEarly";
        var cross = Part(close.Object, "AdCloseText", Vector2.Zero, Vector2.Zero);
        cross.Rect.Fill();
        Text(cross.Object, "X", 26, Color.White).Bold = true;

        var bar = Part(root, "AdProgressTrack", new Vector2(0, -6), new Vector2(0, 6));
        bar.Rect.AnchorMin = new Vector2(0, 1);
        bar.Rect.AnchorMax = new Vector2(1, 1);
        bar.Rect.Pivot = new Vector2(0.5f, 1);
        Image(bar.Object, new Color(1, 1, 1, 0.25f)).CatchesPointer = false;
        var fill = Part(bar.Object, "AdProgress", Vector2.Zero, Vector2.Zero);
        fill.Rect.Fill();
        _progress = Image(fill.Object, Color.Rgb(250, 210, 60));
        _progress.FillMethod = FillMethod.Horizontal;
    }

    /// <summary>
    /// Has no click handler of its own until AdVideoPlayer.Open adds one.
    /// </summary>
    public UiButton CloseButton { get; }

    public static AdOverlay Build(SceneObject root) => new(root);

    /// <summary>Poses everything for the moment <paramref name="t"/> seconds into a clip of <paramref name="length"/> seconds.</summary>
    public void Show(double t, double length)
    {
        float s = (float)t;
        // Maps the sine to 0..1 for the colour blend; a full swing there and back takes about 9
        // seconds.
        float wave = 0.5f + 0.5f * MathF.Sin(s * 0.7f);
        _backdrop.Color = Color.Lerp(BackdropA, BackdropB, wave);

        for (int i = 0; i < BubbleCount; i++)
        {
            // Phase and speed both depend on the index, so the bubbles don't move in step.
            float phase = i * 0.8f;
            _bubbles[i].Position = new Vector2(
                520 * MathF.Sin(s * (0.35f + 0.07f * i) + phase),
                260 * MathF.Cos(s * (0.5f + 0.05f * i) + phase * 1.3f));
        }

        // Slides in from the right over the first second and a half, then bobs.
        float arrive = Math.Clamp(s / 1.5f, 0f, 1f);
        // Cubic ease-out, fast at first and slowing to rest: at 0.75 s arrive is 0.5, ease is
        // 0.875 and the can is 112.5 units from its place.
        float ease = 1 - (1 - arrive) * (1 - arrive) * (1 - arrive);
        _product.Position = new Vector2((1 - ease) * 900, 14 * MathF.Sin(s * 3f));
        _product.Scale = 1f + 0.04f * MathF.Sin(s * 6f);
        // The squared sine stays within 0..1, which keeps alpha between 0.55 and 1.
        _tagline.Alpha = 0.55f + 0.45f * MathF.Sin(s * 2.5f) * MathF.Sin(s * 2.5f);

        // A clip of no length shows a full bar instead of dividing by zero; the clamp holds the
        // bar full if frames run past the end.
        _progress.FillAmount = length > 0 ? (float)Math.Clamp(t / length, 0, 1) : 1f;
        // Rounded up, so 4.2 seconds left reads 5 and 0 appears once the length is reached.
        int left = (int)Math.Ceiling(Math.Max(0, length - t));
        // The text is rebuilt when the whole second changes, not on every frame.
        if (left != _shownSeconds)
        {
            _shownSeconds = left;
            _timer.Text = $"Reward in {left} s";
        }
    }

    private static (SceneObject Object, UiRect Rect) Part(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var o = parent.Scene.Create(name, parent);
        var r = o.Attach<UiRect>();
        r.Position = position;
        r.Size = size;
        return (o, r);
    }

    /// <summary>
    /// Images made here let the pointer through; the root's black image is attached directly,
    /// without this setting, because it has to block the game.
    /// </summary>
    private static UiImage Image(SceneObject o, Color c)
    {
        var img = o.Attach<UiImage>();
        img.Color = c;
        img.CatchesPointer = false;
        return img;
    }

    private static UiText Text(SceneObject o, string text, float size, Color c)
    {
        var t = o.Attach<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = c;
        return t;
    }

    private static void TopLeft(UiRect r) => r.AnchorMin = r.AnchorMax = r.Pivot = Vector2.Zero;

    /// <summary>
    /// With the pivot on the right corner too, a negative X in Position moves the part inwards from
    /// the edge.
    /// </summary>
    private static void TopRight(UiRect r)
    {
        r.AnchorMin = r.AnchorMax = new Vector2(1, 0);
        r.Pivot = new Vector2(1, 0);
    }
}
