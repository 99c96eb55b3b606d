/*
 * Checks how ExpressionsHandler picks and shows a visitor's emoji, by drawing and then reading
 * which emoji object is active. Three tests build a small rig through Handler; the last takes the
 * handler that a VisitorBehaviour exposes. Rand is seeded before the random draws whose results
 * are counted or compared, so those results repeat from run to run.
 */
using Engine;
using Xunit;
using E = ExpressionsHandler.Expressions;

namespace Game.Tests;

/// <summary>Which emoji a visitor shows, and how often none.</summary>
public class ExpressionTests : SaveStoreFixture
{
    /// <summary>
    /// Gives one inactive child per argument, in argument order, so expressionGO[i] matches
    /// kinds[i] and a repeated kind still gets its own object. The array is assigned before
    /// BuildMap runs.
    /// </summary>
    static ExpressionsHandler Handler(params E[] kinds)
    {
        var go = new GameObject("Visitor");
        var details = new ExpressionDetail[kinds.Length];
        for (int i = 0; i < kinds.Length; i++)
        {
            var emoji = new GameObject(kinds[i] + " " + i, go.Transform);
            details[i] = emoji.AddComponent<ExpressionDetail>();
            details[i].emoji = kinds[i];
            emoji.SetActive(false);
        }
        var handler = go.AddComponent<ExpressionsHandler>();
        handler.expressionGO = details;
        handler.BuildMap();
        return handler;
    }

    [Fact]
    public void Two_emoji_and_one_chance_of_none_come_a_third_each()
    {
        Rand.Seed(1234);
        var handler = Handler(E.Smile, E.Happy);
        // These calls fetch the two objects to watch. If they leave one active, only the first
        // draw can be miscounted, since each pass switches both off at its end.
        var smile = handler.ShowExpression(E.Smile)!;
        var happy = handler.ShowExpression(E.Happy)!;
        int smiles = 0, happies = 0, none = 0;
        const int draws = 6000;
        for (int i = 0; i < draws; i++)
        {
            handler.RandomizeExpressions(new[] { E.Smile, E.Happy }, 1);
            if (smile.ActiveSelf) smiles++;
            else if (happy.ActiveSelf) happies++;
            else none++;
            smile.SetActive(false);
            happy.SetActive(false);
        }
        // 6000 draws over three equal outcomes give 2000 each, so 1750 to 2250 passes. The
        // standard deviation is about 37, which leaves the margin wide.
        Assert.InRange(smiles, draws / 3 - 250, draws / 3 + 250);
        Assert.InRange(happies, draws / 3 - 250, draws / 3 + 250);
        Assert.InRange(none, draws / 3 - 250, draws / 3 + 250);
    }

    [Fact]
    public void With_two_objects_of_one_kind_only_the_first_is_ever_shown()
    {
        Rand.Seed(5);
        var handler = Handler(E.Cool, E.Cool);
        var second = handler.expressionGO[1].GameObject;
        // With no chance of none, each of the 50 draws has to pick Cool, so the second object gets
        // 50 opportunities to appear wrongly.
        for (int i = 0; i < 50; i++) handler.RandomizeExpressions(new[] { E.Cool }, 0);
        Assert.True(handler.expressionGO[0].GameObject.ActiveSelf);
        Assert.False(second.ActiveSelf);
    }

    [Fact]
    public void Asking_for_a_missing_kind_logs_and_shows_nothing()
    {
        var handler = Handler(E.Smile);
        Assert.Null(handler.ShowExpression(E.Angry));
        Assert.Contains(logs, l => l.Level == LogLevel.Error && l.Text == "No Expression Found");
        handler.RandomizeExpressions(new[] { E.Angry }, 0);
        handler.RandomizeExpressions(System.Array.Empty<E>(), 3);
        Assert.False(handler.expressionGO[0].GameObject.ActiveSelf);
    }

    [Fact]
    public void A_visitor_shows_its_emoji_over_its_head_and_it_hides_by_itself()
    {
        Rand.Seed(9);
        var visitor = new GameObject("Visitor").AddComponent<VisitorBehaviour>();
        var handler = visitor.ExpressionHandlerPub!;
        Assert.Equal(12, handler.allExpressions.Count);
        handler.RandomizeExpressions(new[] { E.ThumbsUp }, 0);
        var emoji = handler.ShowExpression(E.ThumbsUp)!;
        Assert.True(emoji.ActiveSelf);
        StepSeconds(2f);
        Assert.False(emoji.ActiveSelf);
    }
}
