/*
 * Lists by reflection each place where a lower assembly touches a higher one, and passes when the
 * list is empty. LayerViolations compares assembly references, then sends the types found in each
 * signature through its local Check, which asks Above. Method bodies go through BodyReferences,
 * which decodes the IL with the OpCodesByValue table. Namespaces are compared by their first
 * segment only, so each layer needs a root of its own.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Game.Tests;

/// <summary>
/// The layers reach only downward: no engine type uses a kit or game type, no kit type a game type.
/// Checked on what the assemblies reference and on every type's namespace, base, interfaces, fields,
/// properties, events, method signatures and the types and members its method bodies touch.
/// </summary>
public class LayerTests
{
    /// <summary>
    /// One known type stands for each assembly. The field hides the Engine namespace inside this
    /// class, hence the global:: prefix.
    /// </summary>
    private static readonly Assembly Engine = typeof(global::Engine.SceneObject).Assembly;
    private static readonly Assembly Kit = typeof(Gloam.Systems.Gloam_GameManager).Assembly;
    private static readonly Assembly Game = typeof(GameMain).Assembly;

    public static TheoryData<string> Layers => new() { "Engine", "Kit" };

    [Theory]
    [MemberData(nameof(Layers))]
    public void ALayerUsesNothingAboveIt(string layer)
    {
        // The kit is checked against the game alone, since using the engine is allowed. Comparing
        // with an empty array makes a failure print the violations.
        var (lower, above) = layer == "Engine" ? (Engine, new[] { Kit, Game }) : (Kit, new[] { Game });
        Assert.Equal(Array.Empty<string>(), LayerViolations(lower, above));
    }

    /// <summary>Every use of a type from <paramref name="above"/> (or a type in its namespaces) inside <paramref name="lower"/>.</summary>
    internal static List<string> LayerViolations(Assembly lower, Assembly[] above)
    {
        var found = new List<string>();
        var aboveNames = above.Select(a => a.GetName().Name).ToHashSet();
        foreach (var r in lower.GetReferencedAssemblies())
            if (aboveNames.Contains(r.Name)) found.Add($"{lower.GetName().Name} references {r.Name}");

        // Types without a namespace give an empty root, which is dropped; kept, it would match
        // every such type in the lower assembly.
        var namespaces = above.SelectMany(a => a.GetTypes()).Select(t => Root(t.Namespace)).Where(n => n.Length > 0).ToHashSet();
        // Looks inside constructed types: for List<Foo[]> it goes to the argument Foo[], then to
        // its element Foo. Generic definitions are not opened, as their arguments are only their
        // own parameters. Null, such as the base of an interface, counts as not above.
        bool Above(Type? t) => t is not null && (aboveNames.Contains(t.Assembly.GetName().Name) || namespaces.Contains(Root(t.Namespace))
            || (t.IsGenericType && !t.IsGenericTypeDefinition && t.GetGenericArguments().Any(Above))
            || (t.HasElementType && Above(t.GetElementType())));

        // DeclaredOnly reports a member at the type that declares it, not again at each subclass.
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var t in lower.GetTypes())
        {
            void Check(Type? used, string where) { if (Above(used)) found.Add($"{t.FullName}: {where} uses {used!.FullName}"); }
            if (namespaces.Contains(Root(t.Namespace))) found.Add($"{t.FullName}: lives in an upper layer's namespace");
            Check(t.BaseType, "base");
            foreach (var i in t.GetInterfaces()) Check(i, "interface");
            foreach (var f in t.GetFields(all)) Check(f.FieldType, "field " + f.Name);
            foreach (var p in t.GetProperties(all)) Check(p.PropertyType, "property " + p.Name);
            foreach (var e in t.GetEvents(all)) Check(e.EventHandlerType, "event " + e.Name);
            // GetMethods leaves out constructors, so they are added; both are MethodBase, and only
            // MethodInfo has a return type to check.
            foreach (var m in t.GetMethods(all).Cast<MethodBase>().Concat(t.GetConstructors(all)))
            {
                if (m is MethodInfo mi) Check(mi.ReturnType, m.Name + " return");
                foreach (var p in m.GetParameters()) Check(p.ParameterType, m.Name + " parameter " + p.Name);
                foreach (var used in BodyReferences(m)) Check(used, m.Name + " body");
            }
        }
        return found;
    }

    /// <summary>
    /// Gloam.Systems gives Gloam; a null namespace gives an empty string.
    /// </summary>
    private static string Root(string? ns) => ns is null ? "" : ns.Split('.')[0];

    /// <summary>
    /// Keyed by the signed 16-bit opcode value, so two-byte opcodes have negative keys: 0xFE01 is
    /// -511.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    // the types a method body names: walks the IL instruction by instruction and resolves its type,
    // field and method operands
    private static IEnumerable<Type> BodyReferences(MethodBase m)
    {
        byte[]? il;
        try { il = m.GetMethodBody()?.GetILAsByteArray(); }
        catch (Exception) { yield break; }
        // Abstract and extern methods have no IL body.
        if (il is null) yield break;
        var module = m.Module;
        // Tokens in generic code can refer to type parameters, which resolve only with the
        // arguments of the type and method around them.
        Type[]? typeArgs = m.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        Type[]? methodArgs = m.IsGenericMethod ? m.GetGenericArguments() : null;
        int i = 0;
        while (i < il.Length)
        {
            // 0xFE marks a two-byte opcode: FE 01 becomes 0xFE01, while any other byte is the
            // whole value.
            short value = il[i] == 0xFE && i + 1 < il.Length ? (short)(0xFE00 | il[i + 1]) : il[i];
            // With an unknown opcode the length is unknown too, and later bytes would be misread,
            // so the walk ends.
            if (!OpCodesByValue.TryGetValue(value, out var op)) yield break;
            i += op.Size;
            // Bytes to skip after the opcode. A switch holds a count and then that many 4-byte
            // targets, so three cases take 4 + 12 = 16. Tokens, long branches, int and float
            // operands take the default 4.
            int operand = op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, i),
                _ => 4,
            };
            if (op.OperandType is OperandType.InlineType or OperandType.InlineTok or OperandType.InlineField or OperandType.InlineMethod)
            {
                int token = BitConverter.ToInt32(il, i);
                Type? found = null;
                try
                {
                    var member = module.ResolveMember(token, typeArgs, methodArgs);
                    // A type token is the answer itself; for a field or method it is the declaring
                    // type, so a call to Foo.Bar reports Foo.
                    found = member as Type ?? member?.DeclaringType;
                }
                catch (Exception) { }
                // Stands outside the try, because C# allows no yield return in a try block that
                // has a catch.
                if (found is not null) yield return found;
            }
            // Moves on even when the token did not resolve, which keeps the walk aligned with the
            // next instruction.
            i += operand;
        }
    }
}
