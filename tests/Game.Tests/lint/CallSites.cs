/*
 * Finds the calls made in compiled methods and, for each argument, the string literals, field or
 * caller's parameter it may come from. CallSites.In walks the types and hands each method body to
 * Read, which goes through the IL once, front to back, with a list of ArgumentSource that mirrors
 * the evaluation stack. A branch saves a copy of that list for its target, and Merge joins the
 * copies where paths meet. A call takes its arguments off the list and becomes a CallSite.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace CouchMonsters.Tests.Lint;

/// <summary>Where an argument of a call came from, as far as a straight read of the method body can tell.</summary>
/// <remarks><see cref="Parameter"/> is the caller's own parameter that was passed on (-1: none).</remarks>
public sealed record ArgumentSource(IReadOnlyList<string> Literals, FieldInfo? Field, int Parameter = -1)
{
    public static readonly ArgumentSource Unknown = new([], null);

    public static ArgumentSource Literal(string s) => new([s], null);

    public static ArgumentSource From(FieldInfo f) => new([], f);

    public static ArgumentSource FromParameter(int index) => new([], null, index);

    /// <summary>
    /// Joins what two paths know about one value: the literals of both without repeats, and the
    /// first field and parameter found. Merging with Unknown keeps what the other side knew, so a
    /// source tells where a value may come from and does not rule out other origins.
    /// </summary>
    public ArgumentSource Merge(ArgumentSource other)
    {
        if (ReferenceEquals(this, other)) return this;
        var literals = new List<string>(Literals);
        foreach (var s in other.Literals) if (!literals.Contains(s)) literals.Add(s);
        return new ArgumentSource(literals, Field ?? other.Field, Parameter >= 0 ? Parameter : other.Parameter);
    }
}

/// <summary>One call in a method body, with the sources of its arguments (the target first for an instance call).</summary>
public sealed record CallSite(MethodBase Caller, MethodBase Callee, IReadOnlyList<ArgumentSource> Arguments, bool HasTarget)
{
    /// <summary>The source of parameter <paramref name="index"/> of the callee.</summary>
    public ArgumentSource Parameter(int index)
    {
        // An instance call has its target at position 0, so the callee's parameter 0 is
        // Arguments[1]; without a target it is Arguments[0].
        int i = index + (HasTarget ? 1 : 0);
        return i < Arguments.Count ? Arguments[i] : ArgumentSource.Unknown;
    }
}

/// <summary>
/// Reads the IL of methods and reports every call with where its arguments came from: a string literal
/// (constants are literals once compiled), a field, or something worked out (unknown). The evaluation stack is
/// followed instruction by instruction, with the stack carried along branches, and locals remember what was
/// stored in them; that is enough for names passed straight, through a local, through a parameter of the
/// caller, or chosen by a conditional.
/// </summary>
public static class CallSites
{
    /// <summary>
    /// Keyed by the opcode's value as a short, which is negative for two-byte opcodes; Read builds
    /// its key the same way, so FE 01 becomes (short)0xFE01.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodeByValue = LoadOpCodes();

    public static List<CallSite> In(Assembly assembly)
    {
        var found = new List<CallSite>();
        foreach (var type in assembly.GetTypes()) In(type, found);
        return found;
    }

    public static void In(Type type, List<CallSite> into)
    {
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var m in type.GetMethods(all)) Read(m, into);
        foreach (var c in type.GetConstructors(all)) Read(c, into);
        if (type.TypeInitializer is { } init) Read(init, into);
    }

    private static void Read(MethodBase method, List<CallSite> into)
    {
        var body = method.GetMethodBody();
        var il = body?.GetILAsByteArray();
        if (il is null || il.Length == 0) return;
        var module = method.Module;
        // Tokens in generic code can refer to type parameters, so resolving them needs the generic
        // arguments of both the type and the method.
        Type[]? typeArgs = method.DeclaringType is { IsGenericType: true } dt ? dt.GetGenericArguments() : null;
        Type[]? methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;

        var stack = new List<ArgumentSource>();
        // Holds the last source stored in each local, in reading order; unlike the stack, it is
        // not saved or joined at branches.
        var locals = new Dictionary<int, ArgumentSource>();
        // Stacks saved for branch targets, by IL offset. Reading only moves forward, so a stack
        // saved by a jump back is not picked up.
        var atTarget = new Dictionary<int, List<ArgumentSource>>();
        bool reachable = true;
        int pos = 0;
        while (pos < il.Length)
        {
            // An earlier branch lands here. If the instruction before cannot run on into this one,
            // the saved stack replaces the current one; otherwise the two are joined value by
            // value, provided they are equally deep.
            if (atTarget.TryGetValue(pos, out var carried))
            {
                if (!reachable) stack = new List<ArgumentSource>(carried);
                else if (carried.Count == stack.Count)
                    for (int i = 0; i < stack.Count; i++) stack[i] = stack[i].Merge(carried[i]);
                reachable = true;
            }
            else if (!reachable)
            {
                // Nothing runs on into this point and no branch read so far leads here, as at the
                // start of a catch handler. The stack starts empty, and Pop then gives the
                // exception as unknown.
                stack.Clear();
                reachable = true;
            }

            short value = il[pos++];
            if (value == 0xFE) value = (short)(0xFE00 | il[pos++]);
            if (!OpCodeByValue.TryGetValue(value, out var op)) return; // not IL we know: give up on this method
            // From here on operandAt marks the operand and pos the next instruction, from which
            // branch distances are counted.
            int operandAt = pos;
            pos += OperandSize(op, il, pos);

            switch (op.OperandType)
            {
                case OperandType.InlineString when op == OpCodes.Ldstr:
                    stack.Add(ArgumentSource.Literal(module.ResolveString(BitConverter.ToInt32(il, operandAt))));
                    continue;
                case OperandType.InlineField:
                {
                    var field = module.ResolveField(BitConverter.ToInt32(il, operandAt), typeArgs, methodArgs);
                    if (op == OpCodes.Ldsfld && field is not null)
                    {
                        stack.Add(ArgumentSource.From(field));
                        continue;
                    }
                    if (op == OpCodes.Ldfld && field is not null)
                    {
                        Pop(stack, 1);
                        stack.Add(ArgumentSource.From(field));
                        continue;
                    }
                    break;
                }
                case OperandType.InlineMethod when op == OpCodes.Call || op == OpCodes.Callvirt || op == OpCodes.Newobj:
                {
                    MethodBase? callee;
                    try
                    {
                        callee = module.ResolveMethod(BitConverter.ToInt32(il, operandAt), typeArgs, methodArgs);
                    }
                    catch (ArgumentException)
                    {
                        callee = null;
                    }
                    // Without the callee the number of arguments is unknown, so the stack cannot
                    // be followed further. Calls already found in this method stay in the list.
                    if (callee is null) return;
                    // newobj makes its object itself, so no target lies on the stack, and it
                    // leaves a value although a constructor returns void.
                    bool hasTarget = op != OpCodes.Newobj && !callee.IsStatic;
                    var args = Pop(stack, callee.GetParameters().Length + (hasTarget ? 1 : 0));
                    into.Add(new CallSite(method, callee, args, hasTarget));
                    if (op == OpCodes.Newobj || (callee is MethodInfo mi && mi.ReturnType != typeof(void))) stack.Add(ArgumentSource.Unknown);
                    continue;
                }
            }

            if (op == OpCodes.Dup)
            {
                stack.Add(stack.Count > 0 ? stack[^1] : ArgumentSource.Unknown);
                continue;
            }
            if (op == OpCodes.Ldelem_Ref)
            {
                // Takes the array and the index. An element of an array held in a field counts as
                // coming from that field; otherwise it is unknown.
                var popped = Pop(stack, 2);
                stack.Add(popped[0].Field is not null ? popped[0] : ArgumentSource.Unknown);
                continue;
            }
            if (StoreLocal(op, il, operandAt) is int storeIndex)
            {
                locals[storeIndex] = Pop(stack, 1)[0];
                continue;
            }
            if (LoadLocal(op, il, operandAt) is int loadIndex)
            {
                stack.Add(locals.TryGetValue(loadIndex, out var l) ? l : ArgumentSource.Unknown);
                continue;
            }
            if (LoadArgument(op, il, operandAt) is int argIndex)
            {
                // In an instance method argument 0 is this, so argument 1 is parameter 0; this
                // itself gives -1 and counts as unknown.
                int parameter = method.IsStatic ? argIndex : argIndex - 1;
                stack.Add(parameter >= 0 ? ArgumentSource.FromParameter(parameter) : ArgumentSource.Unknown);
                continue;
            }

            // For the instructions left, only the number of values counts, so a cast or an
            // addition loses the source. This must come before the branches: a conditional jump
            // takes its condition off the stack before its target sees it.
            Pop(stack, PopCount(op));
            for (int i = PushCount(op); i > 0; i--) stack.Add(ArgumentSource.Unknown);

            if (op.FlowControl is FlowControl.Branch or FlowControl.Cond_Branch)
            {
                // For c ? "a" : "b", the jump over one string saves a stack ending in the other
                // for the meeting point. When reading arrives there with the second string, the
                // two merge into one source with both literals.
                foreach (int target in BranchTargets(op, il, operandAt, pos)) Carry(atTarget, target, stack);
                if (op.FlowControl == FlowControl.Branch) reachable = false;
            }
            else if (op.FlowControl is FlowControl.Return or FlowControl.Throw)
            {
                reachable = false;
            }
        }
    }

    /// <summary>
    /// Saves a copy, because the caller goes on changing its list. Later branches to the same
    /// target are merged into it; one with another depth is ignored, as its values cannot be
    /// paired.
    /// </summary>
    private static void Carry(Dictionary<int, List<ArgumentSource>> atTarget, int target, List<ArgumentSource> stack)
    {
        if (!atTarget.TryGetValue(target, out var known))
        {
            atTarget[target] = new List<ArgumentSource>(stack);
            return;
        }
        if (known.Count != stack.Count) return;
        for (int i = 0; i < known.Count; i++) known[i] = known[i].Merge(stack[i]);
    }

    // Pops n values, oldest first; a value missing from an unread path counts as unknown.
    private static ArgumentSource[] Pop(List<ArgumentSource> stack, int n)
    {
        var popped = new ArgumentSource[n];
        for (int i = n - 1; i >= 0; i--)
        {
            if (stack.Count == 0)
            {
                popped[i] = ArgumentSource.Unknown;
                continue;
            }
            popped[i] = stack[^1];
            stack.RemoveAt(stack.Count - 1);
        }
        return popped;
    }

    /// <summary>
    /// Null means that the instruction stores no local, since 0 is a valid number. Locals 0 to 3
    /// are part of the opcode; the others have one operand byte in the short form and two in the
    /// long.
    /// </summary>
    private static int? StoreLocal(OpCode op, byte[] il, int at)
    {
        if (op == OpCodes.Stloc_0) return 0;
        if (op == OpCodes.Stloc_1) return 1;
        if (op == OpCodes.Stloc_2) return 2;
        if (op == OpCodes.Stloc_3) return 3;
        if (op == OpCodes.Stloc_S) return il[at];
        if (op == OpCodes.Stloc) return BitConverter.ToUInt16(il, at);
        return null;
    }

    private static int? LoadLocal(OpCode op, byte[] il, int at)
    {
        if (op == OpCodes.Ldloc_0) return 0;
        if (op == OpCodes.Ldloc_1) return 1;
        if (op == OpCodes.Ldloc_2) return 2;
        if (op == OpCodes.Ldloc_3) return 3;
        if (op == OpCodes.Ldloc_S) return il[at];
        if (op == OpCodes.Ldloc) return BitConverter.ToUInt16(il, at);
        return null;
    }

    private static int? LoadArgument(OpCode op, byte[] il, int at)
    {
        if (op == OpCodes.Ldarg_0) return 0;
        if (op == OpCodes.Ldarg_1) return 1;
        if (op == OpCodes.Ldarg_2) return 2;
        if (op == OpCodes.Ldarg_3) return 3;
        if (op == OpCodes.Ldarg_S) return il[at];
        if (op == OpCodes.Ldarg) return BitConverter.ToUInt16(il, at);
        return null;
    }

    private static IEnumerable<int> BranchTargets(OpCode op, byte[] il, int at, int next)
    {
        switch (op.OperandType)
        {
            case OperandType.ShortInlineBrTarget:
                yield return next + (sbyte)il[at];
                break;
            case OperandType.InlineBrTarget:
                yield return next + BitConverter.ToInt32(il, at);
                break;
            case OperandType.InlineSwitch:
                int n = BitConverter.ToInt32(il, at);
                // The count comes first, then four bytes for each case: with three cases the
                // distances lie at at + 4, at + 8 and at + 12, and next is at + 16.
                for (int i = 0; i < n; i++) yield return next + BitConverter.ToInt32(il, at + 4 + 4 * i);
                break;
        }
    }

    /// <summary>
    /// A wrong size would make Read take operand bytes for opcodes. The four bytes at the end cover
    /// tokens, 32-bit integers, long branches and the 32-bit float.
    /// </summary>
    private static int OperandSize(OpCode op, byte[] il, int at) => op.OperandType switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, at),
        _ => 4,
    };

    // The names of StackBehaviour say how many values an opcode takes (Popi_popi: two) and leaves (Push1_push1: two).
    private static int PopCount(OpCode op) => op.StackBehaviourPop switch
    {
        StackBehaviour.Pop0 or StackBehaviour.Varpop => 0,
        var b => b.ToString().Split('_').Length,
    };

    private static int PushCount(OpCode op) => op.StackBehaviourPush switch
    {
        StackBehaviour.Push0 or StackBehaviour.Varpush => 0,
        StackBehaviour.Push1_push1 => 2,
        _ => 1,
    };

    private static Dictionary<short, OpCode> LoadOpCodes()
    {
        var map = new Dictionary<short, OpCode>();
        foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
            if (f.GetValue(null) is OpCode op) map[op.Value] = op;
        return map;
    }
}
