/*
 * Checks the extension methods that tween properties of engine objects such as position, scale,
 * colour and volume. Each test builds a target, starts a shortcut on it and steps the engine by
 * 1/60-second frames, then reads the property back. Beyond the end value, the tests pin how a
 * tween shares its target with other code: which components it writes, when it reads its start and
 * what happens once the target is destroyed. The font size test skips the loop and invokes a case
 * directly.
 */
using System.Numerics;
using Engine;
using Engine.Testing;
using Halvorn;
using Xunit;

namespace Game.Tests;

public sealed class TweenShortcutTests : IDisposable
{
    const float Frame = 1f / 60f;
    readonly TestHost host = new(Frame);

    public void Dispose() => host.Dispose();

    static void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Step(Frame);
    }

    static T Make<T>(string name = "Target") where T : Component, new() => new GameObject(name).AddComponent<T>();

    [Theory]
    [InlineData("move")]
    [InlineData("local move")]
    [InlineData("scale")]
    [InlineData("rotate")]
    [InlineData("graphic colour")]
    [InlineData("image fill")]
    [InlineData("group fade")]
    [InlineData("anchored position")]
    [InlineData("volume")]
    [InlineData("shape colour")]
    public void A_shortcut_reaches_its_end_value_and_then_calls_back(string kind)
    {
        // Evaluated afresh on each call, so one condition serves as the check before the end,
        // after it and inside the callback.
        Func<bool> atEnd;
        TweenCase tween;
        switch (kind)
        {
            case "move":
            {
                var box = Make<ShapeRenderer>();
                tween = box.DOMove(new Vector3(4f, 1f, -2f), 0.5f);
                atEnd = () => box.Transform.Position == new Vector3(4f, 1f, -2f);
                break;
            }
            case "local move":
            {
                var parent = new GameObject("Shelf");
                // With the parent at X = 10, a local X of 0 must still read as 10 in world space.
                // A tween that wrote the world position would fail this.
                parent.Transform.Position = new Vector3(10f, 0f, 0f);
                var item = new GameObject("Item");
                item.Transform.SetParent(parent.Transform);
                tween = item.Transform.DOLocalMove(new Vector3(0f, 2f, 0f), 0.5f);
                atEnd = () => item.Transform.LocalPosition == new Vector3(0f, 2f, 0f) && item.Transform.Position.X == 10f;
                break;
            }
            case "scale":
            {
                var box = Make<ShapeRenderer>();
                box.Transform.LocalScale = Vector3.Zero;
                tween = box.DOScale(1.5f, 0.4f).SetEasing(Ease.Type.BackOut);
                atEnd = () => box.Transform.LocalScale == new Vector3(1.5f);
                break;
            }
            case "rotate":
            {
                var box = Make<ShapeRenderer>();
                var target = MathUtil.FromEuler(0f, 90f, 0f);
                tween = box.DORotate(target, 0.5f);
                // A quaternion and its negation describe the same rotation, so the sign of the dot
                // product is dropped. A result near 1 means the two rotations agree.
                atEnd = () => MathF.Abs(Quaternion.Dot(box.Transform.Rotation, target)) > 0.99999f;
                break;
            }
            case "graphic colour":
            {
                var image = Make<Image>();
                tween = image.DOColor(Color.Red, 0.5f);
                atEnd = () => image.Color == Color.Red;
                break;
            }
            case "image fill":
            {
                var image = Make<Image>();
                image.Type = ImageType.Filled;
                image.FillAmount = 0f;
                tween = image.DOFillAmount(0.8f, 0.5f);
                atEnd = () => image.FillAmount == 0.8f;
                break;
            }
            case "group fade":
            {
                var group = Make<CanvasGroup>();
                tween = group.DOFade(0f, 0.3f);
                atEnd = () => group.Alpha == 0f;
                break;
            }
            case "anchored position":
            {
                var image = Make<Image>();
                tween = image.DOAnchoredPosition(new Vector2(120f, -40f), 0.5f);
                atEnd = () => image.RectTransform.AnchoredPosition == new Vector2(120f, -40f);
                break;
            }
            case "volume":
            {
                var source = Make<AudioSource>();
                tween = source.DOVolume(0.25f, 0.5f);
                atEnd = () => source.Volume == 0.25f;
                break;
            }
            default:
            {
                var box = Make<ShapeRenderer>();
                tween = box.DOColor(TweenExtensions.MainColorID, Color.Blue, 0.5f);
                atEnd = () => box.Color == Color.Blue;
                break;
            }
        }
        bool called = false;
        // The condition is evaluated at the moment of the callback, so this turns true only if the
        // end value was written before the callback ran.
        tween.OnComplete(() => called = atEnd());

        // 10 frames are 0.167 seconds, short of the shortest duration here, 0.3. The 30 that
        // follow bring the total to 0.667, past the longest, 0.5.
        Step(10);
        Assert.False(atEnd());
        Step(30);

        Assert.True(atEnd());
        Assert.True(called);
        Assert.False(tween.isActive);
    }

    [Fact]
    public void A_back_out_pop_overshoots_on_the_way_and_settles_exactly_on_the_result()
    {
        var box = Make<ShapeRenderer>();
        box.Transform.LocalScale = Vector3.Zero;
        box.DOScale(1f, 0.4f).SetEasing(Ease.Type.BackOut);

        float largest = 0f;
        for (int i = 0; i < 30; i++)
        {
            Step();
            // The peak has to be sampled frame by frame because the final scale shows nothing of
            // it. Halfway, after 12 of the 24 frames, the curve stands at 1.375, well over the 1.2
            // asked for below.
            largest = MathF.Max(largest, box.Transform.LocalScale.X);
        }

        Assert.True(largest > 1.2f, "largest scale " + largest);
        // Compared without tolerance: the last write must be the target itself and not the curve's
        // nearly finished value.
        Assert.Equal(Vector3.One, box.Transform.LocalScale);
    }

    [Fact]
    public void Fading_a_graphic_leaves_its_colour_to_whoever_else_sets_it()
    {
        var image = Make<Image>();
        image.Color = Color.White;
        image.DOFade(0f, 0.5f);

        Step(10);
        // Another writer changes red, green and blue but hands back the current alpha. A fade that
        // wrote the whole colour from its start would bring the white back.
        image.Color = new Color(0.2f, 0.6f, 0.1f, image.Color.A);
        Step(30);

        Assert.Equal(new Color(0.2f, 0.6f, 0.1f, 0f), image.Color);
    }

    /// <summary>
    /// From 10 to 13 the size is 10 + 3 × progress with the fraction dropped: 0.3 gives 10.9 and so
    /// 10, where rounding would give 11; 0.7 gives 12.1 and so 12.
    /// </summary>
    [Theory]
    [InlineData(0f, 10)]
    [InlineData(0.3f, 10)]
    [InlineData(0.4f, 11)]
    [InlineData(0.7f, 12)]
    [InlineData(1f, 13)]
    public void Font_sizes_step_through_whole_numbers_cut_toward_zero(float progress, int size)
    {
        var text = Make<Text>();
        text.FontSize = 10;
        // The starting size comes from the text itself, so it is set before this line. Setting
        // state by hand stands for the progress the loop would have reached.
        var tween = new TweenCaseTextFontSize(text, 13) { state = progress };

        tween.Invoke(0f);

        Assert.Equal(size, text.FontSize);
    }

    [Fact]
    public void A_tween_whose_object_is_destroyed_stops_silently()
    {
        var box = Make<ShapeRenderer>();
        bool called = false;
        box.DOMove(new Vector3(5f, 0f, 0f), 0.5f).OnComplete(() => called = true);
        Step(5);
        var stoppedAt = box.Transform.Position;

        GameObject.Destroy(box.GameObject);
        // 60 frames run far past the 0.5-second duration, so a tween still alive would have moved
        // the object and called back.
        Step(60);

        Assert.False(called);
        Assert.Equal(stoppedAt, box.Transform.Position);
        Assert.Equal(0, Tween.GetActiveCount(TweenType.Update));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_flight_between_one_point_and_itself_arcs_up_and_lands_back_where_it_started()
    {
        var coin = Make<ShapeRenderer>("Coin");
        var start = new Vector3(1f, 0f, 1f);
        coin.Transform.Position = start;
        // Start and end coincide, so the flight has no direction, and normalising a zero vector
        // gives NaN. The height check catches that too, since a comparison with NaN is false.
        coin.DOBezierMove(start, 3f, 0f, 0.5f);

        Step(15);
        Assert.True(coin.Transform.Position.Y > 1f, "mid-flight height " + coin.Transform.Position.Y);
        Step(30);
        Assert.Equal(start, coin.Transform.Position);
    }

    [Fact]
    public void Two_flights_with_the_same_arguments_take_different_arcs()
    {
        // A fixed seed makes the two random leans repeatable, so the inequality below does not
        // depend on luck.
        Rand.Seed(7);
        var a = Make<ShapeRenderer>("A");
        var b = Make<ShapeRenderer>("B");
        var to = new Vector3(0f, 0f, 10f);
        var first = (TweenCaseBezierTransfomPosition)a.DOBezierMove(to, 2f, 0f, 1f);
        var second = (TweenCaseBezierTransfomPosition)b.DOBezierMove(to, 2f, 0f, 1f);

        Assert.NotEqual(first.keyPoint1, second.keyPoint1);
        // the random lean runs along the flight only
        Assert.Equal(2f, first.keyPoint1.Y, 5);
        // Both flights go from the origin along Z, so the lean may change Z within plus or minus
        // the height of 2, while X has to stay 0.
        Assert.Equal(0f, first.keyPoint1.X, 5);
        Assert.InRange(first.keyPoint1.Z, -2f, 2f);
    }

    [Fact]
    public void A_delayed_move_starts_from_where_the_object_was_when_it_was_asked()
    {
        var box = Make<ShapeRenderer>();
        box.DOMove(new Vector3(10f, 0f, 0f), 1f, 0.2f);

        // The start was read as the origin when the tween was requested. The delay lasts 12
        // frames, so this position survives the 10-frame check and is overwritten once the tween
        // moves.
        box.Transform.Position = new Vector3(0f, 5f, 0f);
        Step(10);
        Assert.Equal(new Vector3(0f, 5f, 0f), box.Transform.Position);
        Step(6);

        Assert.True(box.Transform.Position.Y < 0.5f, "snapped back to the start: " + box.Transform.Position);
    }

    [Fact]
    public void A_height_tween_keeps_the_sideways_moves_other_code_makes()
    {
        var box = Make<ShapeRenderer>();
        box.DOMoveY(3f, 0.5f);

        for (int i = 1; i <= 40; i++)
        {
            // Y is handed back as read while X and Z change each frame. A tween that wrote all
            // three axes would undo the sideways move.
            box.Transform.Position = new Vector3(i * 0.1f, box.Transform.Position.Y, -i * 0.1f);
            Step();
        }

        Assert.Equal(new Vector3(4f, 3f, -4f), box.Transform.Position);
    }

    [Fact]
    public void A_push_with_no_first_time_jumps_to_the_first_scale_and_eases_to_the_second()
    {
        var box = Make<ShapeRenderer>();
        // The first leg lasts zero seconds, so its progress can't come from dividing by its
        // duration; the first frame already belongs to the second leg.
        box.DOPushScale(2f, 1f, 0f, 0.5f);

        Step();
        Assert.True(box.Transform.LocalScale.X is < 2f and > 1.9f, "after one frame " + box.Transform.LocalScale.X);
        Step(15);
        // 16 frames are 0.267 of 0.5 seconds, so a straight ease from 2 to 1 stands at about 1.47,
        // which is 1.5 to one decimal.
        Assert.Equal(1.5f, box.Transform.LocalScale.X, 1);
        Step(20);
        Assert.Equal(Vector3.One, box.Transform.LocalScale);
    }
}
