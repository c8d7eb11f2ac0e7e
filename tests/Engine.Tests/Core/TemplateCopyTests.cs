/*
 * Checks what Instantiate does with the references held by a template's traits. References to
 * objects or traits inside the template must point to their counterparts in the copy, while
 * references to anything outside stay shared. Linker holds such references in single fields, a
 * list, an array and a dictionary, together with plain values. It repoints the dictionary itself
 * in AfterCopy, using the map from template objects to their copies.
 */
using System.Numerics;
using Gridbots.Engine.Hosting;

namespace Gridbots.Engine.Tests.Core;

internal sealed class Linker : Trait, ICopyAware
{
    public SceneObject? Inside;
    public Linker? Peer;
    public SceneObject? Outside;
    public List<SceneObject> Many = new();
    public SceneObject[] Fixed = Array.Empty<SceneObject>();
    public int Number;
    public string Text = "";
    public Dictionary<string, SceneObject> Named = new();
    /// <summary>
    /// Stays 0 on an inactive template, so a copy also starts from 0 and its count shows only its
    /// own creation.
    /// </summary>
    public int CreatedCount;

    protected internal override void OnCreate() => CreatedCount++;

    /// <summary>
    /// Puts a new dictionary in place of the old one, with the same keys and each value passed
    /// through the map. Without this step the entry "c" would not be sure to lead to the copied
    /// child.
    /// </summary>
    public void AfterCopy(CopyMap map) =>
        Named = Named.ToDictionary(p => p.Key, p => map.Map(p.Value));
}

public class TemplateCopyTests
{
    [Fact]
    public void CopyRepointsReferencesInsideTheTemplateAndSharesOthers()
    {
        using var host = new HeadlessHost();
        var outside = host.Scene.CreateObject("outside");
        var template = host.Scene.CreateObject("template");
        // Deactivated before any trait is added, so that the template's own traits are not
        // created.
        template.SetActive(false);
        var child = template.CreateChild("child");
        child.LocalPosition = new Vector3(1, 2, 3);
        var peer = child.AddTrait(new Linker { Number = 9 });
        // Many mixes an inside and an outside object, so the copier has to decide for each element
        // and not for the list as a whole.
        var root = template.AddTrait(new Linker
        {
            Inside = child, Peer = peer, Outside = outside, Many = { child, outside },
            Fixed = new[] { child }, Number = 7, Text = "hello", Named = { ["c"] = child },
        });
        var parent = host.Scene.CreateObject("parent");

        var copy = template.Instantiate(parent, "copy");
        copy.SetActive(true);

        var copyChild = copy.Find("child")!;
        var copied = copy.GetTrait<Linker>()!;
        Assert.NotSame(root, copied);
        Assert.Same(copyChild, copied.Inside);
        // A reference to a trait is mapped to the matching trait on the copied child, not merely
        // to the copied object.
        Assert.Same(copyChild.GetTrait<Linker>(), copied.Peer);
        Assert.Same(outside, copied.Outside);
        Assert.Equal(new[] { copyChild, outside }, copied.Many);
        // The list itself must be new as well; a shared one would let the copy change its
        // template.
        Assert.NotSame(root.Many, copied.Many);
        Assert.Same(copyChild, copied.Fixed[0]);
        Assert.Same(copyChild, copied.Named["c"]);
        Assert.Equal((7, "hello"), (copied.Number, copied.Text));
        Assert.Equal(9, copyChild.GetTrait<Linker>()!.Number);
        Assert.Equal(new Vector3(1, 2, 3), copyChild.LocalPosition);
        Assert.Same(parent, copy.Parent);
        // The copy is created once, when placed in an active hierarchy; the inactive template never is.
        Assert.Equal(1, copied.CreatedCount);
        Assert.Equal(0, root.CreatedCount);
        // Changing the copy leaves the template alone.
        copied.Many.Clear();
        Assert.Equal(2, root.Many.Count);
    }

    [Fact]
    public void CopyOfDetachedTemplateStaysDetachedWithoutParent()
    {
        var template = new SceneObject("t");
        template.AddTrait(new Linker { Number = 3 });
        // The template belongs to no scene and no parent is given, so there is nothing to place
        // the copy in. Field values are copied all the same.
        var copy = template.Instantiate(null);
        Assert.Null(copy.Scene);
        Assert.Equal(3, copy.GetTrait<Linker>()!.Number);
    }
}
