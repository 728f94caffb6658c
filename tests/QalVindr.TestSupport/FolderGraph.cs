/*
 * Builds a directed graph of folder uses by reflection over one assembly and finds the folders
 * that depend on each other in a circle. Read walks the assembly's types, gathers what each one
 * uses through UsedTypes, and keeps an edge only when both ends map to a folder and the folders
 * differ. UsedTypes covers the declared members, while BodyTypes decodes the IL of each method
 * body and TokenTypes turns the metadata tokens found there into types. The resulting map goes to
 * Cycles for the groups and to Describe for readable text. The only shared state is a read-only
 * opcode table.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Text;

namespace QalVindr.TestSupport;

/// <summary>
/// Which folder of an assembly uses which other folder's types, read from the compiled assembly: base types,
/// interfaces, signatures, attributes and every type, method and field a method body names. A folder is the
/// first namespace segment under a root namespace (under <c>QalVindr.Platform</c>, <c>Json.Reading</c> counts as
/// <c>Json</c>); types right in the root namespace form the folder <c>.</c>. Types of other assemblies and of
/// namespaces outside the root are left out.
/// </summary>
public static class FolderGraph
{
    /// <summary>
    /// Keyed by the signed 16-bit value that BodyTypes computes, so two-byte opcodes sit under
    /// negative keys: ceq, bytes FE 01, is (short)0xFE01 = -511.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>For each folder under <paramref name="root"/>, the folders it uses, each with the type pairs that show it.</summary>
    public static SortedDictionary<string, SortedDictionary<string, SortedSet<string>>> Read(Assembly assembly, string root) =>
        Read(assembly, ns => FolderUnder(ns, root));

    /// <summary>
    /// The same, with the folders named by <paramref name="folderOf"/>: a namespace's folder, or null to leave its
    /// types out.
    /// </summary>
    public static SortedDictionary<string, SortedDictionary<string, SortedSet<string>>> Read(Assembly assembly, Func<string, string?> folderOf)
    {
        // Ordinal sorting at all three levels keeps the result the same whatever order reflection
        // returns types in.
        var edges = new SortedDictionary<string, SortedDictionary<string, SortedSet<string>>>(StringComparer.Ordinal);
        foreach (var type in assembly.GetTypes())
        {
            var from = FolderOf(type, assembly, folderOf);
            if (from == null)
                continue;
            foreach (var used in UsedTypes(type))
            {
                var to = FolderOf(used, assembly, folderOf);
                // Uses inside one folder are dropped here, so the graph has no edge from a folder
                // to itself.
                if (to == null || to == from)
                    continue;
                if (!edges.TryGetValue(from, out var targets))
                    edges[from] = targets = new(StringComparer.Ordinal);
                if (!targets.TryGetValue(to, out var evidence))
                    targets[to] = evidence = new(StringComparer.Ordinal);
                // Nested types are shown by their outermost type, and the set folds repeated pairs
                // into one.
                evidence.Add($"{Outermost(type).Name} -> {Outermost(used).Name}");
            }
        }
        return edges;
    }

    /// <summary>The groups of two or more folders that reach each other (strongly connected components).</summary>
    public static List<List<string>> Cycles(IReadOnlyDictionary<string, SortedDictionary<string, SortedSet<string>>> edges)
    {
        // Tarjan's algorithm: index is the order of first visit, low the smallest index found
        // reachable among folders still on the stack. With A -> B, B -> A and B -> C, A gets 0, B
        // 1 and C 2; C closes alone and is dropped, B's low falls to 0 through A, and A then pops
        // both as the group [A, B].
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        var groups = new List<List<string>>();
        int counter = 0;

        void Visit(string v)
        {
            index[v] = low[v] = counter++;
            stack.Push(v);
            onStack.Add(v);
            // A folder that is used but uses none has no key of its own, only an entry among
            // another's targets.
            if (edges.TryGetValue(v, out var targets))
                foreach (var w in targets.Keys)
                {
                    if (!index.ContainsKey(w))
                    {
                        Visit(w);
                        low[v] = Math.Min(low[v], low[w]);
                    }
                    else if (onStack.Contains(w))
                        low[v] = Math.Min(low[v], index[w]);
                }
            // A lower low means v belongs to a group begun earlier, so it stays on the stack for
            // that group's first folder to pop.
            if (low[v] != index[v])
                return;
            var group = new List<string>();
            string x;
            do
            {
                x = stack.Pop();
                onStack.Remove(x);
                group.Add(x);
            } while (x != v);
            if (group.Count > 1)
            {
                group.Sort(StringComparer.Ordinal);
                groups.Add(group);
            }
        }

        foreach (var v in edges.Keys)
            if (!index.ContainsKey(v))
                Visit(v);
        return groups;
    }

    /// <summary>One line per use of a folder by another, with the type pairs that show it, for those <paramref name="include"/> keeps.</summary>
    public static string Describe(
        IReadOnlyDictionary<string, SortedDictionary<string, SortedSet<string>>> edges, Func<(string From, string To), bool> include)
    {
        var text = new StringBuilder();
        // The outer map may be any read-only dictionary, so it is sorted here; the inner ones are
        // sorted already.
        foreach (var (from, targets) in edges.OrderBy(e => e.Key, StringComparer.Ordinal))
            foreach (var (to, evidence) in targets)
                if (include((from, to)))
                    text.AppendLine($"{from} -> {to}: {string.Join(", ", evidence)}");
        return text.ToString();
    }

    /// <summary>
    /// The first segment of <paramref name="ns"/> under <paramref name="root"/>, <c>.</c> for the root itself, or
    /// null for a namespace outside it.
    /// </summary>
    public static string? FolderUnder(string ns, string root)
    {
        // The added dot stops a mere common prefix from matching: root A.B takes in A.B.C but not
        // A.Bx.
        if (!(ns == root || ns.StartsWith(root + ".", StringComparison.Ordinal)))
            return null;
        if (ns == root)
            return ".";
        var rest = ns[(root.Length + 1)..];
        int dot = rest.IndexOf('.');
        return dot < 0 ? rest : rest[..dot];
    }

    /// <summary>
    /// Types without a namespace give null, as do those of other assemblies, so folderOf is called
    /// only with a real namespace.
    /// </summary>
    private static string? FolderOf(Type type, Assembly assembly, Func<string, string?> folderOf) =>
        type.Assembly == assembly && Outermost(type).Namespace is { } ns ? folderOf(ns) : null;

    private static Type Outermost(Type type)
    {
        while (type.IsNested)
            type = type.DeclaringType!;
        return type;
    }

    private static IEnumerable<Type> UsedTypes(Type type)
    {
        // DeclaredOnly leaves inherited members to the type that declares them, so a derived type
        // isn't charged with its base's uses.
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
            | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var found = new HashSet<Type>();
        void Add(Type? t)
        {
            if (t == null)
                return;
            // Arrays, by-refs and pointers are peeled to their element type, and generic arguments
            // are added one by one: Dictionary<string, Foo[]> yields the dictionary, string and
            // Foo. Recording a type before its arguments also ends the recursion for types that
            // name themselves.
            while (t.HasElementType)
                t = t.GetElementType()!;
            if (t.IsGenericParameter || !found.Add(t))
                return;
            if (t.IsGenericType)
                foreach (var a in t.GetGenericArguments())
                    Add(a);
        }
        void AddAttributes(IEnumerable<CustomAttributeData> attributes)
        {
            foreach (var a in attributes)
                Add(a.AttributeType);
        }

        Add(type.BaseType);
        foreach (var i in type.GetInterfaces())
            Add(i);
        AddAttributes(type.CustomAttributes);
        foreach (var f in type.GetFields(all))
        {
            Add(f.FieldType);
            AddAttributes(f.CustomAttributes);
        }
        foreach (var p in type.GetProperties(all))
            Add(p.PropertyType);
        foreach (var e in type.GetEvents(all))
            Add(e.EventHandlerType);
        foreach (var m in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
        {
            if (m is MethodInfo mi)
                Add(mi.ReturnType);
            foreach (var p in m.GetParameters())
                Add(p.ParameterType);
            AddAttributes(m.CustomAttributes);
            foreach (var t in BodyTypes(m))
                Add(t);
        }
        return found;
    }

    private static IEnumerable<Type?> BodyTypes(MethodBase method)
    {
        // Abstract and extern methods have no body. Nulls yielded from here on are harmless, as
        // Add skips them.
        var body = method.GetMethodBody();
        if (body == null)
            yield break;
        foreach (var local in body.LocalVariables)
            yield return local.LocalType;
        var il = body.GetILAsByteArray() ?? [];
        // Tokens inside generic code can refer to type parameters, which resolve only with these
        // arguments as context.
        var typeArgs = method.DeclaringType?.IsGenericType == true ? method.DeclaringType.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int at = 0;
        while (at < il.Length)
        {
            // 0xFE announces a two-byte opcode; any other first byte is the whole opcode.
            short value = il[at] == 0xFE ? (short)(0xFE00 | il[at + 1]) : il[at];
            at += il[at] == 0xFE ? 2 : 1;
            var op = OpCodesByValue[value];
            // Each operand must be skipped by its exact size, or the next byte read as an opcode
            // would be the middle of an operand.
            switch (op.OperandType)
            {
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar:
                    at += 1;
                    break;
                case OperandType.InlineVar:
                    at += 2;
                    break;
                case OperandType.InlineI8:
                case OperandType.InlineR:
                    at += 8;
                    break;
                case OperandType.InlineSwitch:
                    // A switch holds a four-byte count and then that many four-byte targets, so
                    // three targets take 4 + 4 * 3 = 16 bytes.
                    at += 4 + 4 * BitConverter.ToInt32(il, at);
                    break;
                case OperandType.InlineMethod:
                case OperandType.InlineField:
                case OperandType.InlineType:
                case OperandType.InlineTok:
                    int token = BitConverter.ToInt32(il, at);
                    at += 4;
                    foreach (var t in TokenTypes(method.Module, token, typeArgs, methodArgs))
                        yield return t;
                    break;
                default:
                    // The remaining operand kinds, such as long branches, 32-bit constants,
                    // strings and signatures, take four bytes and add no types.
                    at += 4;
                    break;
            }
        }
    }

    private static IEnumerable<Type?> TokenTypes(Module module, int token, Type[]? typeArgs, Type[]? methodArgs)
    {
        // Resolved before anything is yielded, because C# forbids yield return inside a try that
        // has a catch. A token that fails with ArgumentException contributes no types.
        MemberInfo? member;
        try
        {
            member = module.ResolveMember(token, typeArgs, methodArgs);
        }
        catch (ArgumentException)
        {
            yield break;
        }
        switch (member)
        {
            case Type t:
                yield return t;
                break;
            case FieldInfo f:
                yield return f.DeclaringType;
                yield return f.FieldType;
                break;
            case MethodBase m:
                yield return m.DeclaringType;
                if (m is MethodInfo mi)
                {
                    yield return mi.ReturnType;
                    // Type arguments may show up nowhere else: a call to a void Register<Foo>()
                    // names Foo only here.
                    if (mi.IsGenericMethod)
                        foreach (var a in mi.GetGenericArguments())
                            yield return a;
                }
                // The callee's whole signature counts as used, even where the calling body doesn't
                // name those types itself.
                foreach (var p in m.GetParameters())
                    yield return p.ParameterType;
                break;
        }
    }
}
