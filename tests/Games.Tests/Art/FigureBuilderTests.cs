/*
 * Builds a figure from a description made up for these tests and checks that its parts follow it.
 * One test instantiates the figure in a test scene and drives its animator; the other compares the
 * mesh sets that FigureBuilder.Meshes returns for descriptions that differ in chosen fields. Both
 * start from the Customer property, whose animator controller is created once and shared.
 */
using System.Numerics;
using Tarvelock.Engine.Animation;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;
using Tarvelock.Games.Scenes.Art;

namespace Tarvelock.Games.Tests.Art;

/// <summary>Figures of a new kind, configured by a description rather than copied from the court's.</summary>
public sealed class FigureBuilderTests
{
    /// <summary>A customer that walks while "param" is 0 and cheers once it is 1.</summary>
    private static readonly Lazy<AnimatorController> customer = new(() =>
    {
        // The threshold of 0.5 lies between the two values in use: 0 keeps the figure walking and
        // 1 makes it cheer. There is no transition back to Walk. No transition uses TurnRight; it
        // is there so the test can check that a trigger reaches the figure.
        var c = new AnimatorController("Customer");
        c.AddFloat("param").AddTrigger("TurnRight");
        c.AddState("Walk", FigurePoses.Clip("Walk", 0.56f, true, (t, _) => FigurePoses.Walk(t)));
        c.AddState("Cheer", FigurePoses.Clip("Cheer", 2f, false, (t, _) => FigurePoses.Cheer(t)));
        c.SetDefaultState("Walk");
        c.AddTransition("Walk", "Cheer").WhenGreater("param", 0.5f);
        return c;
    });

    /// <summary>
    /// Every access builds a new description with equal values and the same controller instance, so
    /// sharing cannot come from passing the same object twice.
    /// </summary>
    private static FigureDescription Customer => new()
    {
        Name = "Customer",
        Silhouette = FigureSilhouette.Gown,
        Height = 0.8f,
        Robe = new Color(0.3f, 0.6f, 0.9f),
        Headwear = FigureHeadwear.Cap,
        Prop = FigureProp.Basket,
        Details = FigureDetails.Apron | FigureDetails.PuffySleeves,
        Hunch = 5f,
        Controller = customer.Value,
        LookAt = new Vector3(0f, 1f, 5f),
    };

    [Fact]
    public void AFigureCarriesItsDescriptionsAnimatorRigAndFacing()
    {
        using var test = new TestHost();
        GameObject? figure = null;
        test.LoadScene(_ => figure = FigureBuilder.BuildTemplate(Customer).Instantiate());
        var animator = figure!.GetComponent<Animator>()!;
        var rig = figure.GetComponent<FigureRig>()!;

        Assert.Equal("Customer", figure.Name);
        Assert.Same(customer.Value, animator.Controller);
        Assert.Equal(AnimatorParameterType.Float, animator.Controller!.GetParameter("param")?.Type);
        Assert.Equal(AnimatorParameterType.Trigger, animator.Controller.GetParameter("TurnRight")?.Type);
        // The height becomes a uniform scale of the body, 0.8 on all three axes.
        Assert.Equal(new Vector3(0.8f), rig.Body!.LocalScale);
        Assert.Equal(5f, rig.Hunch);
        Assert.Equal(Customer.LookAt, figure.GetComponent<FigureFacing>()!.LookAt);

        test.Step(10);
        Assert.Equal("Walk", animator.CurrentStateName);
        // A leg turned away from its rest pose shows that the clip really moves the rig, not just
        // that the state has the right name.
        Assert.NotEqual(Quaternion.Identity, rig.LegL!.LocalRotation);
        // 1 is greater than 0.5, so the transition to Cheer is taken within the next ten steps.
        animator.SetFloat("param", 1f);
        test.Step(10);
        Assert.Equal("Cheer", animator.CurrentStateName);
    }

    [Fact]
    public void EqualLooksShareMeshesAndACostumeDetailChangesThem()
    {
        var meshes = FigureBuilder.Meshes(Customer);
        // Height, lean, animator and gaze are set per figure; they do not make new meshes.
        Assert.Same(meshes, FigureBuilder.Meshes(Customer with { Height = 1.2f, Hunch = 0f, Controller = null, LookAt = null }));

        // Both variants use the Robe silhouette and differ only in Details, so the extra torso
        // vertices can come only from the cape.
        var caped = FigureBuilder.Meshes(Customer with { Silhouette = FigureSilhouette.Robe, Details = FigureDetails.Cape });
        var plain = FigureBuilder.Meshes(Customer with { Silhouette = FigureSilhouette.Robe, Details = FigureDetails.None });
        Assert.True(caped.Torso!.VertexCount > plain.Torso!.VertexCount, "the cape is part of the torso");
        // The base description has an apron and puffy sleeves; without them the hips must be a
        // different mesh.
        Assert.NotSame(meshes.Hips, FigureBuilder.Meshes(Customer with { Details = FigureDetails.None }).Hips);
    }
}
