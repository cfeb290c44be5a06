/*
 * Checks the court's animated figures by driving their animators as the game does, through
 * characterInPlace, isAnswered, answer and RandAnim, and reading back state names, joint rotations
 * and facing. Petitioner makes a guard in front of the throne for the tests that need a single
 * figure, while the story tests build one from every character in the content folder. Parameters
 * take effect only when the host steps, so a test sets them, steps some frames and then asserts.
 * Joints and Distance turn poses into vectors so that two reactions can be compared by number.
 */
using System.Numerics;
using Tarvelock.Engine.Animation;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Rendering;
using Tarvelock.Games.Court;
using Tarvelock.Games.Scenes.Art;
using Tarvelock.Games.Scenes.CourtArt;

namespace Tarvelock.Games.Tests.CourtArt;

/// <summary>The petitioners' figures and the queen: built from the story's characters, driven by the court's four parameters.</summary>
public sealed class FigureTests
{
    /// <summary>
    /// Reads the content copied next to the test assembly, so a character added to the story is
    /// covered without touching these tests.
    /// </summary>
    private static ConversationManager RealStory() =>
        StoryImporter.Load(Path.Combine(AppContext.BaseDirectory, "content"));

    [Fact]
    public void EveryCharacterOfTheStoryBuildsAFigureWithTheFourParameters()
    {
        var story = RealStory();
        Assert.NotEmpty(story.characters);
        using var test = new TestHost();
        var figures = new List<GameObject>();
        test.LoadScene(_ =>
        {
            // Figures are built while the scene loads, so the instances belong to that scene.
            foreach (var c in story.characters) figures.Add(CourtFigures.BuildTemplate(c).Instantiate());
        });
        Assert.Equal(story.characters.Length, figures.Count);
        foreach (var figure in figures)
        {
            var animator = figure.GetComponent<Animator>();
            Assert.True(animator?.Controller != null, $"{figure.Name} has no animator");
            // The names are spelled out rather than taken from AnimatorParameters, so renaming a
            // constant without the controller, or the reverse, shows up here.
            foreach (var (name, type) in new[] { ("characterInPlace", AnimatorParameterType.Bool), ("isAnswered", AnimatorParameterType.Bool),
                         ("answer", AnimatorParameterType.Bool), ("RandAnim", AnimatorParameterType.Int) })
                Assert.True(animator.Controller.GetParameter(name)?.Type == type, $"{figure.Name}: parameter '{name}' is not a {type}");
            Assert.True(figure.GetComponentsInChildren<MeshRenderer>().Count >= 7, $"{figure.Name} is not a whole figure");
            Assert.Contains(figure.GetComponentsInChildren<MeshRenderer>(), r => r.CastsShadow);
            // characterInPlace has not been set yet, so a new figure starts out walking.
            Assert.Equal(FigureAnimations.Walk, animator.CurrentStateName);
        }
    }

    [Fact]
    public void FiguresOfDifferentCharactersLookDifferent()
    {
        var story = RealStory();
        // A look is four vertex counts and the first colours of head and torso. Two characters
        // pass if any one of the six differs; a difference in shape alone, with equal counts and
        // colours, is not seen. Modal_ types are left out of the comparison.
        var looks = story.characters
            .Where(c => !c.characterType.ToString().StartsWith("Modal_", StringComparison.Ordinal))
            .Select(c => CourtFigures.Meshes(c))
            .Select(m => (m.Head!.VertexCount, m.Torso!.VertexCount, m.Hips!.VertexCount, m.ArmR!.VertexCount, m.Head.Colors![0], m.Torso.Colors![0]))
            .ToList();
        Assert.Equal(looks.Count, looks.Distinct().Count());
    }

    public static TheoryData<bool, int> Reactions()
    {
        var data = new TheoryData<bool, int>();
        // The order matters to the pose test, which reports reactions by position: 0 to 3 are the
        // yes variants and 4 to 7 the no variants, so 5 means no with variant 1.
        foreach (bool yes in new[] { true, false })
            for (int i = 0; i < 4; i++) data.Add(yes, i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Reactions))]
    public void EachAnswerAndVariantReachesItsOwnReactionThenSettles(bool yes, int variant)
    {
        using var test = new TestHost();
        var figure = Petitioner(test);
        var animator = figure.GetComponent<Animator>()!;
        // A figure has to arrive and reach Idle before it is answered, as in the game.
        animator.SetBool(AnimatorParameters.CHARACTER_IN_PLACE, true);
        test.Step(30);
        Assert.Equal(FigureAnimations.Idle, animator.CurrentStateName);

        // The variant, the answer and isAnswered are set with no step between them, so the
        // animator sees all three at once and does not pick a reaction from an old value.
        animator.SetInteger(AnimatorParameters.RAND_ANIM, variant);
        animator.SetBool(AnimatorParameters.ANSWER, yes);
        animator.SetBool(AnimatorParameters.IS_ANSWERED, true);
        // The variant is the index into the list for that answer: no with variant 2 expects
        // NoReactions[2].
        var expected = (yes ? FigureAnimations.YesReactions : FigureAnimations.NoReactions)[variant];
        test.Step(30);
        Assert.Equal(expected, animator.CurrentStateName);

        // The half second beyond the reaction's length leaves time for the change to the settled
        // state, which depends on the answer but not on the variant.
        test.Host.StepSeconds(FigureAnimations.ReactionLength + 0.5f);
        Assert.Equal(yes ? FigureAnimations.Pleased : FigureAnimations.Sulking, animator.CurrentStateName);

        // The confirming tap sends the figure walking out.
        animator.SetBool(AnimatorParameters.CHARACTER_IN_PLACE, false);
        test.Step(30);
        Assert.Equal(FigureAnimations.Walk, animator.CurrentStateName);
    }

    [Fact]
    public void TheEightReactionsPoseTheFigureDifferently()
    {
        using var test = new TestHost();
        var poses = new List<float[]>();
        foreach (var (yes, variant) in Reactions().Select(r => ((bool)r[0], (int)r[1])))
        {
            var figure = Petitioner(test);
            var animator = figure.GetComponent<Animator>()!;
            animator.SetBool(AnimatorParameters.CHARACTER_IN_PLACE, true);
            test.Step(20);
            animator.SetInteger(AnimatorParameters.RAND_ANIM, variant);
            animator.SetBool(AnimatorParameters.ANSWER, yes);
            animator.SetBool(AnimatorParameters.IS_ANSWERED, true);
            // Poses are sampled 0.9 seconds after the answer, at the same point for each reaction,
            // so that differences come from the reaction and not from the timing.
            test.Host.StepSeconds(0.9f);
            poses.Add(Joints(figure));
            // The figure is removed once measured, so the next one does not share the spot with
            // it.
            GameObject.Destroy(figure);
        }
        // Each pair is compared once: eight poses give 28 comparisons.
        for (int a = 0; a < poses.Count; a++)
            for (int b = a + 1; b < poses.Count; b++)
                Assert.True(Distance(poses[a], poses[b]) > 0.15f, $"reactions {a} and {b} look alike");
    }

    [Fact]
    public void TheQueenAttendsReactsToHerAnswerAndSitsBackOnTheConfirmingTap()
    {
        using var test = new TestHost();
        ThroneRoomParts? room = null;
        test.LoadScene(_ => room = ThroneRoom.Build());
        var queen = room!.Queen.GetComponent<Animator>()!;
        Assert.Equal(FigureAnimations.Seated, queen.CurrentStateName);
        queen.SetBool(AnimatorParameters.CHARACTER_IN_PLACE, true);
        test.Step(40);
        Assert.Equal(FigureAnimations.Attentive, queen.CurrentStateName);
        foreach (bool yes in new[] { true, false })
        {
            queen.SetBool(AnimatorParameters.ANSWER, yes);
            queen.SetBool(AnimatorParameters.IS_ANSWERED, true);
            test.Step(30);
            Assert.Equal(yes ? FigureAnimations.Grant : FigureAnimations.Refuse, queen.CurrentStateName);
            // The confirming tap lowers both flags. isAnswered must be down before the next round,
            // or the queen would still count as answered when she is next called to attention.
            queen.SetBool(AnimatorParameters.CHARACTER_IN_PLACE, false);
            queen.SetBool(AnimatorParameters.IS_ANSWERED, false);
            test.Step(60);
            Assert.Equal(FigureAnimations.Seated, queen.CurrentStateName);
            // Brings her back from Seated so that the refusal starts from the same state as the
            // grant did.
            queen.SetBool(AnimatorParameters.CHARACTER_IN_PLACE, true);
            test.Step(40);
        }
    }

    [Fact]
    public void AWalkingFigureFacesItsWayAndAStandingOneTurnsToTheQueen()
    {
        using var test = new TestHost();
        var figure = Petitioner(test);
        var rig = figure.GetComponent<FigureRig>()!;
        figure.Transform.Rotation = Quaternion.Identity;
        for (int i = 0; i < 30; i++)
        {
            // The figure is moved from outside, 0.05 a frame for 1.5 units in all; its facing has
            // to come from the change of position, as nothing tells it that it is walking.
            figure.Transform.Position += new Vector3(0.05f, 0f, 0f);
            test.Step();
        }
        // The body is what turns, so the rig's Body is read and not the root. A dot product of
        // 0.95 allows about 18 degrees of error.
        Assert.True(Vector3.Dot(rig.Body!.Forward, Vector3.UnitX) > 0.95f, "a figure walking along +x faces +x");

        test.Step(90);
        // Height is dropped because the queen's head lies above the floor and only the turn about
        // the vertical counts. The limit of 0.5 accepts anything within 60 degrees.
        var toQueen = Vector3.Normalize((ThroneRoom.QueenHead - figure.Transform.Position) with { Y = 0f });
        Assert.True(Vector3.Dot(rig.Body.Forward, toQueen) > 0.5f, "a standing figure turns towards the queen");
    }

    /// <summary>A guard standing before the throne, in a scene of its own unless one is loaded.</summary>
    private static GameObject Petitioner(TestHost test)
    {
        // The scene is loaded on the first call only, so a test may ask one host for several
        // figures without unloading what it has.
        if (test.Host.Scenes.ActiveScene.Name != "figures") test.LoadScene(_ => { }, name: "figures");
        var template = CourtFigures.BuildTemplate(new StoryFigure { Headwear = StoryHeadwear.Helmet, Prop = StoryProp.Spear }, CharacterType.City_Guard, "Guard");
        var made = template.Instantiate(ThroneRoom.PlaceToCome, Quaternion.Identity);
        // Facing needs a target on the instance: this is the point a figure turns to once it
        // stands still.
        made.GetComponent<FigureFacing>()!.LookAt = ThroneRoom.QueenHead;
        return made;
    }

    /// <summary>The local rotations of the figure's joints and the hips' height, as one vector.</summary>
    private static float[] Joints(GameObject figure)
    {
        var rig = figure.GetComponent<FigureRig>()!;
        var values = new List<float>();
        // Seven joints of four numbers and one height make 29 values. The order is fixed, since
        // Distance compares them index by index.
        foreach (var t in new[] { rig.Hips!, rig.Torso!, rig.Head!, rig.ArmL!, rig.ArmR!, rig.LegL!, rig.LegR! })
        {
            var q = t.LocalRotation;
            values.AddRange([q.X, q.Y, q.Z, q.W]);
        }
        // The height is weighted by 4 so that a small hop counts beside the rotations: 0.04 of
        // height adds 0.16, enough by itself to pass the limit of 0.15.
        values.Add(rig.Hips!.LocalPosition.Y * 4f);
        return [.. values];
    }

    private static float Distance(float[] a, float[] b)
    {
        float sum = 0f;
        // Both vectors must have the same length; a's length rules the loop.
        for (int i = 0; i < a.Length; i++) sum += (a[i] - b[i]) * (a[i] - b[i]);
        return MathF.Sqrt(sum);
    }
}
