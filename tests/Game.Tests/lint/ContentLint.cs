using System.Collections;
using System.Reflection;
using Brenvik.Kelstra;
using CouchMonsters.Engine;

namespace CouchMonsters.Tests.Lint;

/// <summary>
/// Checks that every name the game asks for resolves, on a started game: the marked fields and properties
/// (<see cref="ContentNameAttribute"/>) of every component of the built scene, of every registered template and
/// of every template that the catalogue's tables hold, with the plain objects they hold; the marked statics and
/// name families of the game's types; the rows of every <see cref="DataTableAttribute"/> table; every clip event's
/// handler; and every literal that the game's code passes to a marked parameter (or to the engine's animator
/// parameters and resource loads), where a field passed instead must itself be marked. Faults are collected, not
/// thrown, so one run lists them all.
/// </summary>
public sealed class ContentLint
{
    private static readonly Assembly GameAssembly = typeof(Game).Assembly;
    private static readonly Assembly EngineAssembly = typeof(Runtime).Assembly;

    private readonly Runtime _runtime;
    private readonly SoundResourcesManager _sounds;
    private readonly ResourcesManager _catalogue;
    private readonly List<string> _faults = new();
    private readonly HashSet<object> _walked = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<SceneObject> _treesQueued = new(ReferenceEqualityComparer.Instance);
    private readonly Queue<(SceneObject Root, string Where)> _trees = new();
    private readonly List<AnimatorController> _controllers = new();
    private readonly HashSet<Text> _heldLabels = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Type, List<Component>> _componentsByType = new();
    private readonly List<(ContentNameAttribute Kind, string Name, string Where, Component? Owner, Type? Caller)> _pendingParameters = new();

    public ContentLint(Runtime runtime)
    {
        _runtime = runtime;
        _sounds = BVBehaviour.bvManager.soundManager.resources;
        _catalogue = BVBehaviour.resourcesManager;
    }

    public IReadOnlyList<string> Faults => _faults;

    /// <summary>Every name that was checked and resolved, as "kind: name", for tests that the lint saw what it should.</summary>
    public SortedSet<string> Resolved { get; } = new(StringComparer.Ordinal);

    /// <summary>The whole game: the scene, its templates and tables, the statics and data tables and call sites of the game's code.</summary>
    public ContentLint CheckGame()
    {
        // Templates first, so that a template (which is also a root of the runtime) is named by its path.
        foreach (var entry in _runtime.Resources.LoadAll<SceneObject>("")) Queue(entry.Value, "template \"" + entry.Path + "\"");
        foreach (var root in _runtime.Roots) Queue(root, "scene");
        CheckCatalogueTables();
        var types = GameAssembly.GetTypes();
        CheckStatics(types);
        CheckDataTables(types);
        WalkTrees();
        CheckCallSites(CallSites.In(GameAssembly));
        CheckLabels();
        return Finish();
    }

    /// <summary>One template tree, its components and what they reference.</summary>
    public ContentLint CheckTemplate(SceneObject root, string where)
    {
        Queue(root, where);
        WalkTrees();
        CheckLabels();
        return Finish();
    }

    /// <summary>Words shown as they are in every language: the game's name on the title screen and the partners' names.</summary>
    public static readonly IReadOnlySet<string> ProperNames = new HashSet<string>(StringComparer.Ordinal)
    {
        "Couch", "Monsters", AnalyticsManager.MEDIATION, PartnerOneManager.NAME, PartnerTwoManager.NAME,
    };

    // Every label the player can read comes from the catalogue: a label with words in it must translate itself (an
    // I18nElement), or be one that code fills (held by a field of a game component, like a count or a name, or the
    // shadow of such a label), or be a proper name.
    private void CheckLabels()
    {
        if (!_componentsByType.TryGetValue(typeof(Text), out var texts)) return;
        foreach (var c in texts)
        {
            var text = (Text)c;
            if (text.GetComponent<I18nElement>() != null || _heldLabels.Contains(text) || IsShadowOfHeld(text)) continue;
            if (!HasWords(text.Content) || ProperNames.Contains(text.Content)) continue;
            _faults.Add($"{PathOf(text.SceneObject)}: the label \"{text.Content}\" is not translated; give it a text key and .Translated()");
        }
    }

    private bool IsShadowOfHeld(Text text)
        => text.SceneObject.Name == "Shadow" && text.Transform.Parent?.Find("Face")?.SceneObject.GetComponent<Text>() is { } face
            && (_heldLabels.Contains(face) || face.GetComponent<I18nElement>() != null);

    private static bool HasWords(string content)
    {
        foreach (char ch in content)
            if (char.IsLetter(ch)) return true;
        return false;
    }

    /// <summary>The data tables among <paramref name="types"/>.</summary>
    public ContentLint CheckDataTablesOf(params Type[] types)
    {
        CheckDataTables(types);
        WalkTrees();
        return Finish();
    }

    /// <summary>The call sites of the methods of <paramref name="types"/>.</summary>
    public ContentLint CheckCallSitesOf(params Type[] types)
    {
        var sites = new List<CallSite>();
        foreach (var t in types) CallSites.In(t, sites);
        CheckCallSites(sites);
        return Finish();
    }

    private ContentLint Finish()
    {
        // Animator parameters are checked last: any controller of the scene may hold them.
        foreach (var (kind, name, where, owner, caller) in _pendingParameters) ResolveParameter(kind, name, where, owner, caller);
        _pendingParameters.Clear();
        return this;
    }

    // Trees.

    private void Queue(SceneObject? root, string where)
    {
        if (root is null || root.IsDestroyed) return;
        while (root.Transform.Parent is { } parent) root = parent.SceneObject;
        if (_treesQueued.Add(root)) _trees.Enqueue((root, where));
    }

    private void WalkTrees()
    {
        var components = new List<Component>();
        while (_trees.Count > 0)
        {
            var (root, where) = _trees.Dequeue();
            components.Clear();
            root.GetComponentsInChildren(components, includeInactive: true);
            foreach (var c in components)
            {
                string at = where + " " + PathOf(c.SceneObject) + ":" + c.GetType().Name;
                if (!_componentsByType.TryGetValue(c.GetType(), out var same)) _componentsByType[c.GetType()] = same = new List<Component>();
                same.Add(c);
                if (c is Animator animator) CheckAnimator(animator, at);
                Walk(c, at, c, depth: 0);
            }
        }
    }

    private void CheckAnimator(Animator animator, string where)
    {
        if (animator.Controller is not { } controller) return;
        if (!_controllers.Contains(controller)) _controllers.Add(controller);
        foreach (var handler in controller.EventHandlerNames())
        {
            if (AnimationEvents.HasHandler(animator.SceneObject, handler)) Resolved.Add("clip event: " + handler);
            else _faults.Add($"{where}: a clip event of controller \"{controller.Name}\" calls \"{handler}\", which no behaviour of the object has");
        }
    }

    // Objects: marked members are checked; game objects, arrays and lists are followed; scene references queue their tree.

    private void Walk(object obj, string where, Component? owner, int depth)
    {
        if (depth > 8 || !_walked.Add(obj)) return;
        const BindingFlags instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = obj.GetType(); t is not null && t != typeof(object); t = t.BaseType)
        {
            bool ours = IsContentType(t);
            foreach (var f in t.GetFields(instance))
            {
                var value = f.GetValue(obj);
                if (f.GetCustomAttribute<ContentNameAttribute>() is { } kind) Check(kind, value, where + "." + f.Name, owner);
                else if (ours) Follow(value, where + "." + f.Name, owner, depth);
            }
            if (!ours) continue;
            foreach (var p in t.GetProperties(instance))
            {
                if (p.GetIndexParameters().Length > 0 || p.GetCustomAttribute<ContentNameAttribute>() is not { } kind) continue;
                Check(kind, p.GetValue(obj), where + "." + p.Name, owner);
            }
        }
    }

    private void Follow(object? value, string where, Component? owner, int depth)
    {
        switch (value)
        {
            case null or string:
                return;
            case SceneObject so:
                Queue(so, "referenced by " + where);
                return;
            case Component c:
                if (c is Text held) _heldLabels.Add(held);
                Queue(c.SceneObject, "referenced by " + where);
                return;
            case IList list when list.GetType().IsArray || list.GetType().IsGenericType:
                for (int i = 0; i < list.Count; i++) Follow(list[i], where + "[" + i + "]", owner, depth + 1);
                return;
        }
        if (IsContentType(value.GetType())) Walk(value, where, owner, depth + 1);
    }

    // Game types hold content; engine and system types do not (a mesh's arrays are not followed).
    private static bool IsContentType(Type t) => t.Assembly != EngineAssembly && !t.Assembly.GetName().Name!.StartsWith("System", StringComparison.Ordinal)
        && t.Assembly != typeof(object).Assembly && !t.IsPrimitive && !t.IsEnum;

    // Statics, name families and data tables.

    private void CheckStatics(Type[] types)
    {
        const BindingFlags statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var t in types)
        {
            if (t.ContainsGenericParameters) continue;
            foreach (var f in t.GetFields(statics))
            {
                var kind = f.GetCustomAttribute<ContentNameAttribute>();
                if (kind is not null) Check(kind, f.IsLiteral ? f.GetRawConstantValue() : f.GetValue(null), t.Name + "." + f.Name, null);
                // Tables kept in statics (themes, tuning rows) are content too.
                else if (!f.IsLiteral && IsContentType(t)) Follow(f.GetValue(null), t.Name + "." + f.Name, null, 0);
            }
            foreach (var p in t.GetProperties(statics))
                if (p.GetCustomAttribute<ContentNameAttribute>() is { } kind && p.GetIndexParameters().Length == 0)
                    Check(kind, p.GetValue(null), t.Name + "." + p.Name, null);
            foreach (var m in t.GetMethods(statics))
            {
                if (m.GetCustomAttribute<ContentNameAttribute>() is not { } kind) continue;
                if (m.GetParameters().Length > 0)
                    _faults.Add($"{t.Name}.{m.Name}: a marked name family must be a static method without parameters");
                else Check(kind, m.Invoke(null, null), t.Name + "." + m.Name + "()", null);
            }
        }
    }

    private void CheckDataTables(Type[] types)
    {
        var loadJson = typeof(ResourceLibrary).GetMethod(nameof(ResourceLibrary.LoadJson))!;
        foreach (var t in types)
        {
            if (t.GetCustomAttribute<DataTableAttribute>() is not { } table) continue;
            var rows = loadJson.MakeGenericMethod(t).Invoke(_runtime.Resources, [table.Path]);
            if (rows is null) _faults.Add($"data table \"{table.Path}\" ({t.Name}) could not be read");
            else Walk(rows, "data table \"" + table.Path + "\"", null, 0);
        }
    }

    private void CheckCatalogueTables()
    {
        foreach (var f in typeof(ResourcesManager).GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (f.GetValue(_catalogue) is not IList rows) continue;
            var names = new HashSet<string>(StringComparer.Ordinal);
            for (int i = 0; i < rows.Count; i++)
            {
                string where = "catalogue " + f.Name + "[" + i + "]";
                var (name, value) = rows[i] switch
                {
                    Dictionary d => (d.name, (object?)d.template),
                    DictionaryIcon icon => (icon.name, icon.image),
                    _ => ((string?)null, (object?)null),
                };
                if (name is null) continue;
                if (string.IsNullOrEmpty(name)) _faults.Add(where + ": a row without a name");
                else if (!names.Add(name)) _faults.Add($"{where}: \"{name}\" is in {f.Name} twice");
                if (value is null) _faults.Add($"{where}: \"{name}\" has nothing in it");
                Follow(value, where, null, 0);
            }
        }
    }

    // Call sites.

    private void CheckCallSites(List<CallSite> sites)
    {
        var inferred = InferPassedOnParameters(sites);
        foreach (var site in sites)
        {
            var parameters = site.Callee.GetParameters();
            for (int i = 0; i < parameters.Length; i++)
            {
                var kind = SinkOf(site.Callee, i, inferred);
                if (kind is null) continue;
                var source = site.Parameter(i);
                string where = CallerName(site.Caller) + " → " + site.Callee.DeclaringType?.Name + "." + site.Callee.Name;
                foreach (var literal in source.Literals) Check(kind, literal, where, null, OuterType(site.Caller));
                if (source.Field is { } field && !Marks(field, kind))
                    _faults.Add($"{where}: the field {field.DeclaringType?.Name}.{field.Name} is passed as a {kind.Describe()} name; mark it [{kind.GetType().Name.Replace("Attribute", "", StringComparison.Ordinal)}] so its values are checked");
            }
        }
    }

    private static ContentNameAttribute? SinkOf(MethodBase callee, int parameter, Dictionary<(MethodBase, int), ContentNameAttribute> inferred)
    {
        var parameters = callee.GetParameters();
        return parameters[parameter].GetCustomAttribute<ContentNameAttribute>() ?? EngineSink(callee, parameter)
            ?? (inferred.TryGetValue((callee, parameter), out var kind) ? kind : null);
    }

    // A helper that passes its own parameter on to a marked one (SpawnEffect(name) => GetFX(name)) takes that kind
    // of name too, so the literals its callers give it are checked; followed until nothing new is learnt.
    private static Dictionary<(MethodBase, int), ContentNameAttribute> InferPassedOnParameters(List<CallSite> sites)
    {
        var inferred = new Dictionary<(MethodBase, int), ContentNameAttribute>();
        bool learnt = true;
        while (learnt)
        {
            learnt = false;
            foreach (var site in sites)
            {
                var parameters = site.Callee.GetParameters();
                for (int i = 0; i < parameters.Length; i++)
                {
                    int passed = site.Parameter(i).Parameter;
                    if (passed < 0 || SinkOf(site.Callee, i, inferred) is not { } kind) continue;
                    var caller = site.Caller;
                    if (passed >= caller.GetParameters().Length || caller.GetParameters()[passed].ParameterType != typeof(string)) continue;
                    if (SinkOf(caller, passed, inferred) is not null) continue;
                    inferred[(caller, passed)] = kind;
                    learnt = true;
                }
            }
        }
        return inferred;
    }

    private static bool Marks(FieldInfo field, ContentNameAttribute kind)
        => field.GetCustomAttribute<ContentNameAttribute>() is { } mark && mark.GetType() == kind.GetType()
            && (mark is not TemplateNameAttribute t || t.Table == ((TemplateNameAttribute)kind).Table);

    // What the engine's own methods take: animator parameters, and paths for the resource loads.
    private static ContentNameAttribute? EngineSink(MethodBase callee, int parameter)
    {
        if (parameter != 0) return null;
        var type = callee.DeclaringType;
        if (type == typeof(Animator))
            return callee.Name is "SetBool" or "GetBool" or "SetTrigger" or "ResetTrigger" or "GetTrigger" or "SetFloat"
                or "GetFloat" or "SetInteger" or "GetInteger" ? new AnimatorParameterAttribute() : null;
        if (type != typeof(Resources) && type != typeof(ResourceLibrary) && type != typeof(AResourcesManager)) return null;
        return callee.Name switch
        {
            "Load" when callee.IsGenericMethod => new ResourcePathAttribute(callee.GetGenericArguments()[0]),
            "LoadTemplate" => new ResourcePathAttribute(typeof(SceneObject)),
            "LoadText" or "LoadJson" => new ResourcePathAttribute(typeof(string)),
            "LoadBytes" => new ResourcePathAttribute(typeof(byte[])),
            _ => null,
        };
    }

    private static string CallerName(MethodBase m) => OuterType(m)?.Name + "." + m.Name;

    // The type a lambda, iterator or async method was written in.
    private static Type? OuterType(MethodBase m)
    {
        var t = m.DeclaringType;
        while (t is { DeclaringType: not null } && t.Name.Contains('<', StringComparison.Ordinal)) t = t.DeclaringType;
        return t;
    }

    // Resolution.

    private void Check(ContentNameAttribute kind, object? value, string where, Component? owner, Type? caller = null)
    {
        switch (value)
        {
            case null:
                return;
            case string s:
                // An empty name is "none" (a field left unset on purpose).
                if (s.Length > 0) Resolve(kind, s, where, owner, caller);
                return;
            case IEnumerable<string> names:
                foreach (var n in names) Check(kind, n, where, owner, caller);
                return;
            default:
                _faults.Add($"{where}: marked as a {kind.Describe()} name but holds a {value.GetType().Name}");
                return;
        }
    }

    private void Resolve(ContentNameAttribute kind, string name, string where, Component? owner, Type? caller)
    {
        bool found;
        switch (kind)
        {
            case SoundNameAttribute:
                found = _sounds.effects.TryGetValue(name, out var clip) && clip.Length >= 0.02f;
                break;
            case MusicNameAttribute:
                found = _sounds.musics.ContainsKey(name);
                break;
            case TemplateNameAttribute t:
                found = HasRow(t.Table, name, where);
                break;
            case ResourcePathAttribute r:
                var exists = typeof(ResourceLibrary).GetMethod(nameof(ResourceLibrary.Exists))!.MakeGenericMethod(r.Type);
                found = (bool)exists.Invoke(_runtime.Resources, [name])!;
                break;
            case AnimatorParameterAttribute:
                _pendingParameters.Add((kind, name, where, owner, caller));
                return;
            case TextKeyAttribute:
                found = InEveryLanguage(name);
                break;
            default:
                _faults.Add($"{where}: the lint does not know how to resolve a {kind.GetType().Name}");
                return;
        }
        Record(found, kind, name, where);
    }

    // A parameter named by a behaviour (a marked field, or a literal in its code) must be in a controller that an
    // animator near its objects plays; where none plays, nothing is asked of an animator and there is nothing to
    // check. A name from elsewhere must be in some controller of the scene or its templates.
    private void ResolveParameter(ContentNameAttribute kind, string name, string where, Component? owner, Type? caller)
    {
        List<Animator>? near = null;
        if (owner is not null) near = AnimatorsNear(owner, null);
        else if (caller is not null && typeof(Component).IsAssignableFrom(caller))
        {
            near = new List<Animator>();
            foreach (var (type, components) in _componentsByType)
                if (caller.IsAssignableFrom(type))
                    foreach (var c in components) AnimatorsNear(c, near);
        }
        if (near is not null)
        {
            bool any = false, found = false;
            foreach (var a in near)
            {
                if (a.Controller is not { } controller) continue;
                any = true;
                found |= controller.HasParameter(name);
            }
            if (any) Record(found, kind, name, where);
            return;
        }
        bool inSome = false;
        foreach (var c in _controllers) inSome |= c.HasParameter(name);
        Record(inSome, kind, name, where);
    }

    private static List<Animator> AnimatorsNear(Component c, List<Animator>? into)
    {
        into ??= new List<Animator>();
        var below = new List<Animator>();
        c.SceneObject.GetComponentsInChildren(below, includeInactive: true);
        into.AddRange(below);
        for (var p = c.Transform.Parent; p is not null; p = p.Parent)
            if (p.SceneObject.GetComponent<Animator>() is { } a) into.Add(a);
        return into;
    }

    private static bool InEveryLanguage(string key)
    {
        var catalogue = BVBehaviour.bvManager.i18nManager.i18NResourcesManager;
        if (catalogue.Languages.Count == 0) return false;
        foreach (var code in catalogue.Languages)
            if (!catalogue.GetStrings(code)!.TryGetValue(key, out var text) || string.IsNullOrWhiteSpace(text)) return false;
        return true;
    }

    private bool HasRow(string table, string name, string where)
    {
        var field = typeof(ResourcesManager).GetField(table, BindingFlags.Instance | BindingFlags.Public);
        if (field?.GetValue(_catalogue) is not IList rows)
        {
            _faults.Add($"{where}: the catalogue has no table \"{table}\"");
            return true;
        }
        foreach (var row in rows)
        {
            if (row is Dictionary d && d.name == name && d.template is not null) return true;
            if (row is DictionaryIcon i && i.name == name && i.image is not null) return true;
        }
        return false;
    }

    private void Record(bool found, ContentNameAttribute kind, string name, string where)
    {
        if (found) Resolved.Add(kind.Describe() + ": " + name);
        else _faults.Add($"{where}: {kind.Describe()} \"{name}\" does not resolve");
    }

    private static string PathOf(SceneObject o)
    {
        var parts = new List<string>();
        for (var t = o.Transform; t is not null; t = t.Parent) parts.Add(t.SceneObject.Name);
        parts.Reverse();
        return string.Join("/", parts);
    }
}
