/*
 * Exercises the template registry of a HeadlessHost: registering a factory under a path,
 * instantiating it, copying an instance, and the failure paths. BuildItem is the shared factory,
 * and its Item component records what it could find when it woke, which lets the tests see whether
 * waking happened before or after the tree was complete.
 */
using System.Numerics;
using Boltwork.Engine.Hosting;

namespace Boltwork.Engine.Tests;

public class TemplateTests
{
    private sealed class Item : Component
    {
        /// <summary>
        /// Stays null both when Awake has not run and when it ran before the children existed.
        /// </summary>
        public Node? FoundInAwake;
        protected override void Awake() => FoundInAwake = Node.Find("Mesh/Collider");
    }

    private static void BuildItem(Node root)
    {
        // Added before the children on purpose: if Awake ran right here, the lookup of
        // Mesh/Collider would find nothing and the first test would fail.
        root.AddComponent<Item>();
        var mesh = new Node("Mesh", root) { LocalScale = new Vector3(2, 2, 2) };
        new Node("Collider", mesh).AddComponent<Marker>();
    }

    [Fact]
    public void AnInstanceIsBuiltWholeBeforeItsComponentsWake()
    {
        using var host = new HeadlessHost();
        host.Runtime.Templates.Register("Prefabs/ScrewItem", BuildItem);
        var parent = new Node("Root") { LocalPosition = new Vector3(10, 0, 0) };

        var item = host.Runtime.Templates.Instantiate<Item>("Prefabs/ScrewItem", parent);

        Assert.NotNull(item);
        // The name is the last segment of the template path.
        Assert.Equal("ScrewItem", item.Node.Name);
        Assert.Equal("Prefabs/ScrewItem", item.Node.TemplatePath);
        Assert.Same(parent, item.Node.Parent);
        Assert.NotNull(item.FoundInAwake);
        Assert.Equal(new Vector3(10, 0, 0), item.Node.Position);
        Assert.Equal("Root/ScrewItem/Mesh/Collider", item.FoundInAwake!.Path);
    }

    [Fact]
    public void TryRegisterKeepsTheFirstFactoryOfAPath()
    {
        using var host = new HeadlessHost();
        var templates = host.Runtime.Templates;

        Assert.True(templates.TryRegister("Prefabs/ScrewItem", BuildItem));
        // The refused factory would leave a child named Other, whose absence is checked after
        // building.
        Assert.False(templates.TryRegister("Prefabs/ScrewItem", root => new Node("Other", root)));

        var built = templates.Instantiate("Prefabs/ScrewItem")!;
        Assert.NotNull(built.GetComponent<Item>());
        Assert.Null(built.Find("Other"));
    }

    [Fact]
    public void CopiesRebuildTheTemplateWithTheOriginalsPose()
    {
        using var host = new HeadlessHost();
        host.Runtime.Templates.Register("Prefabs/ScrewItem", BuildItem);
        var original = host.Runtime.Templates.Instantiate("Prefabs/ScrewItem")!;
        original.Name = "Template";
        original.LocalPosition = new Vector3(1, 2, 3);
        // Switched off before the copy is taken, so the copy starts inactive and its Item must not
        // wake.
        original.SetActive(false);
        var pool = new Node("Pool");

        var copy = host.Runtime.Templates.Copy(original, pool)!;

        Assert.Equal("Template", copy.Name);
        Assert.Equal(new Vector3(1, 2, 3), copy.LocalPosition);
        Assert.False(copy.ActiveSelf);
        Assert.Null(copy.GetComponent<Item>()!.FoundInAwake); // inactive: not woken yet
        // A node made directly, not from a template, gives null instead of a copy.
        Assert.Null(host.Runtime.Templates.Copy(new Node("plain")));
    }

    [Fact]
    public void MissingOrFailingTemplatesGiveNullWithALogLine()
    {
        using var host = new HeadlessHost();
        host.Runtime.Templates.Register("Broken", root =>
        {
            // Leaves a half-built tree behind before throwing, so the empty root list below shows
            // that a failed build is removed from the scene.
            new Node("half", root);
            throw new InvalidOperationException("bad template");
        });

        Assert.Null(host.Runtime.Templates.Instantiate("Nope"));
        Assert.Null(host.Runtime.Templates.Instantiate("Broken"));
        Assert.Empty(host.Scene.Roots);
        // The errors are read in call order: the unregistered path first, then the factory that
        // threw, with its exception message included.
        var errors = host.Log.Of(LogLevel.Error).ToArray();
        Assert.True(errors.Length == 2, string.Join("\n", errors));
        Assert.Contains("Template \"Nope\" is not registered", errors[0]);
        Assert.Contains("template \"Broken\"", errors[1]);
        Assert.Contains("bad template", errors[1]);
    }
}
