/*
 * Tests a component registry on the player, object references that rebuild registered templates,
 * and member access by name through reflection. Each test opens its own headless host, builds its
 * scene objects in code and drops the host at the end. Two private components serve as subjects:
 * one is looked up in a hierarchy and then read and written by reflection, while the other is put
 * on no object, so a lookup for it has to fail.
 */
using System.Numerics;
using Engine;
using Engine.Hosts;
using Gloam.Systems;
using Kestrel.Helpers;

namespace Kit.Tests;

public class SystemsTests
{
    private sealed class Lantern : Behaviour
    {
        /// <summary>
        /// Private, so the Field lookup below has to reach non-public members.
        /// </summary>
        private float fuel = 0.5f;
        public string Label { get; set; } = "lamp";
        public string Describe() => $"{Label}:{fuel}";
        public void Refill(float amount) => fuel += amount;
    }

    [Fact]
    public void ScriptManagerFindsPlayerPartsOnItsObjectOrBelowAndOpensTheFlags()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("PlayerRig", () =>
        {
            var player = new SceneObject("Player");
            player.AddComponent<ScriptManager>();
            var arms = new SceneObject("Arms", player.Transform);
            // Switched off before the Lantern is added, so the manager must also find parts on
            // inactive children; a search of active objects only would miss it.
            arms.SetActive(false);
            arms.AddComponent<Lantern>();
        });
        host.LoadScene("PlayerRig");
        host.Step();
        var sm = ScriptManager.Instance;
        Assert.True(sm.ScriptEnabledGlobal && sm.ScriptGlobalState);
        Assert.NotNull(sm.C<Lantern>());
        Assert.True(sm.TryGetC<Lantern>(out var lantern));
        // A component answers with its object's name, so "Arms" shows the part came from the child
        // and not from the player itself.
        Assert.Equal("Arms", lantern.Name);
        Assert.False(sm.TryGetC<Rigid>(out _));
    }

    private sealed class Rigid : Component { }

    [Fact]
    public void ObjectReferencesRecreateRegisteredTemplatesAndAnswerNoneOtherwise()
    {
        using var host = new HeadlessHost();
        var crate = new ObjectTemplate("Crate", () => new SceneObject("Crate"));
        // Left out of the References list below, so instantiating it must give null although the
        // template itself is usable.
        var stray = new ObjectTemplate("Stray", () => new SceneObject("Stray"));
        var refs = new ObjectReferences { References = { new ObjectReference("c-1", crate) } };

        var made = refs.Instantiate("c-1", new Vector3(1, 2, 3), Quaternion.Identity);
        Assert.Equal(("Crate", new Vector3(1, 2, 3)), (made!.Name, made.Transform.Position));
        // Asking by template returns a pair, the matching reference and the new object, where
        // asking by GUID returns just the object.
        var result = refs.Instantiate(crate, Vector3.Zero, Quaternion.Identity);
        Assert.Equal("c-1", result!.Reference.GUID);
        Assert.Equal("Crate", result.Instantiation.Name);

        Assert.Null(refs.Instantiate("nope", Vector3.Zero, Quaternion.Identity));
        Assert.Null(refs.Instantiate(stray, Vector3.Zero, Quaternion.Identity));
        Assert.Equal((true, false, true, false), (refs.HasReference("c-1"), refs.HasReference("c-2"), refs.HasReference(crate), refs.HasReference(stray)));
    }

    [Fact]
    public void ReflectionReadsAndWritesMembersByName()
    {
        using var host = new HeadlessHost();
        var lamp = new SceneObject("Lamp").AddComponent<Lantern>();
        var fuel = new ReflectionUtil.Reflection { Instance = lamp, ReflectName = "fuel", ReflectType = ReflectionUtil.ReflectType.Field };
        var label = new ReflectionUtil.Reflection { Instance = lamp, ReflectName = "Label", ReflectType = ReflectionUtil.ReflectType.Property };
        var refill = new ReflectionUtil.Reflection { Instance = lamp, ReflectName = "Refill", ReflectType = ReflectionUtil.ReflectType.Method };
        var describe = new ReflectionUtil.Reflection { Instance = lamp, ReflectName = "Describe", ReflectType = ReflectionUtil.ReflectType.Method };
        var missing = new ReflectionUtil.Reflection { Instance = lamp, ReflectName = "Oil", ReflectType = ReflectionUtil.ReflectType.Field };

        Assert.True(ReflectionUtil.Setup(fuel) && ReflectionUtil.Setup(label) && ReflectionUtil.Setup(refill) && ReflectionUtil.Setup(describe));
        Assert.False(ReflectionUtil.Setup(missing));
        Assert.Equal(0.5f, ReflectionUtil.Get(fuel));
        Assert.True(ReflectionUtil.Set(label, "lantern"));
        // For a method, Set calls it with the value as its argument: 0.5 + 0.25 = 0.75. Get on
        // Describe then calls that method and returns its text, which confirms both writes at
        // once.
        Assert.True(ReflectionUtil.Set(refill, 0.25f));
        Assert.Equal("lantern:0.75", ReflectionUtil.Get(describe));
        Assert.Null(ReflectionUtil.Get(missing));
    }
}
