namespace Orchardly.Platform;

/// <summary>
/// Resources by path: object templates (factories registered by the game under their catalogue
/// paths), text resources (files under the content folder, such as "Levels/12" for
/// content/Levels/12.json) and sprites (PNG files that only the desktop host decodes).
/// Tests can put texts in memory in front of the content folder.
/// </summary>
public sealed partial class Resources
{
    readonly GameHost host;
    readonly Dictionary<string, TemplateEntry> templates = new(StringComparer.Ordinal);
    // Templates shared with other hosts, under those registered here.
    TemplateBook? book;
    // How each pooled template's first object looked when built, in this host.
    readonly Dictionary<string, PooledState> firstBuilt = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);
    readonly HashSet<string> hiddenTexts = new(StringComparer.Ordinal);
    readonly List<GameObject> constructing = new();
    int buildDepth;

    static readonly string[] textExtensions = { ".json", ".txt", "" };

    // Nothing in an entry belongs to one host: a book's entries serve every host that has it.
    internal sealed record TemplateEntry(Func<GameObject> Build, string? Sprite, Action<GameObject>? Dress = null, string? Pool = null)
    {
        /// <summary>The name of a built object, made once rather than for every object (the same text whichever host makes it).</summary>
        public string? cloneName;
        /// <summary>The pool its released objects wait in: its own, or one shared by templates of the same make.</summary>
        public string poolKey => Pool ?? "";
    }

    internal Resources(GameHost host, string? contentRoot)
    {
        this.host = host;
        this.contentRoot = contentRoot;
    }

    // Only collects registrations, for a book: it builds nothing.
    internal Resources() => host = null!;

    internal Dictionary<string, TemplateEntry> Registered => templates;

    /// <summary>Folder that holds Levels/, Sprites/ and the other content; null for none.</summary>
    public string? contentRoot { get; set; }

    // ------------------------------------------------------------------ templates

    /// <summary>
    /// Registers a template. <paramref name="sprite"/> names the picture the template shows, so
    /// that other code can borrow it without building the object.
    /// </summary>
    public void RegisterTemplate(string path, Func<GameObject> build, string? sprite = null)
        => templates[path] = new TemplateEntry(build, sprite);

    /// <summary>
    /// Registers a pooled template: <see cref="Reuse"/> hands out released objects again. The
    /// build puts the plain-data components (pictures, touch areas, effects) first; whatever
    /// follows is made anew for each life by <paramref name="dress"/>, which the build also calls.
    /// Templates given the same <paramref name="pool"/> build objects of one make (the same
    /// plain-data components, differing only in their values): a released object of one serves
    /// the next of any, put back as that template builds.
    /// </summary>
    public void RegisterPooledTemplate(string path, Func<GameObject> build, Action<GameObject> dress, string? sprite = null, string? pool = null)
        => templates[path] = new TemplateEntry(() => { var o = build(); dress(o); return o; }, sprite, dress, pool ?? path);

    /// <summary>
    /// Lays a book of templates under those registered on this host: a path registered here
    /// (before or after) is built as registered here, any other path of the book as the book says.
    /// </summary>
    public void UseTemplates(TemplateBook templateBook) => book = templateBook;

    bool TryGetTemplate(string path, [System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out TemplateEntry entry)
        => templates.TryGetValue(path, out entry) || (book != null && book.entries.TryGetValue(path, out entry));

    public bool HasTemplate(string path) => TryGetTemplate(path, out _);

    public IEnumerable<string> TemplatePaths
        => book == null ? templates.Keys : templates.Keys.Concat(book.entries.Keys.Where(p => !templates.ContainsKey(p)));

    /// <summary>The sprite registered with a template, or null.</summary>
    public string? TemplateSprite(string path) => TryGetTemplate(path, out var t) ? t.Sprite : null;

    /// <summary>
    /// Builds the object of a template. Its behaviours wake only once the whole object is
    /// built, as they would for an object loaded in one piece. The root is named after the
    /// last part of the path followed by "(Clone)".
    /// </summary>
    public GameObject Instantiate(string path)
    {
        if (!TryGetTemplate(path, out var entry))
            throw new KeyNotFoundException($"No template at \"{path}\"");
        GameObject root;
        buildDepth++;
        try { root = entry.Build(); }
        finally { buildDepth--; }
        root.name = entry.cloneName ??= InstanceName(path);
        if (buildDepth == 0) FinishConstruction();
        return root;
    }

    /// <summary>A template's own name: the last part of its path.</summary>
    public static string TemplateName(string path) => path[(path.LastIndexOf('/') + 1)..];

    /// <summary>The name an object built from the template bears: its name followed by "(Clone)".</summary>
    // Looked up by screens every frame (is that popup open?): made once per path, shared by every host.
    public static string InstanceName(string path) => instanceNames.GetOrAdd(path, static p => TemplateName(p) + "(Clone)");

    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> instanceNames = new(StringComparer.Ordinal);

    internal bool Building => buildDepth > 0;

    internal void Constructed(GameObject obj)
    {
        obj.underConstruction = true;
        constructing.Add(obj);
    }

    void FinishConstruction()
    {
        // A copy (reused): a waking behaviour may build further objects.
        var built = host.scratch.Objects(constructing);
        constructing.Clear();
        try
        {
            foreach (var o in built) o.underConstruction = false;
            foreach (var o in built)
            {
                // Wake each built tree once, from its top.
                if (o.destroyed) continue;
                var top = o.parentObject;
                if (top != null && built.Contains(top)) continue;
                if (o.activeInHierarchy) Lifecycle.Activated(o);
            }
        }
        finally { host.scratch.Return(built); }
    }

    // ------------------------------------------------------------------ texts

    /// <summary>Puts a text resource in memory; it hides a file of the same path.</summary>
    public void AddText(string path, string text)
    {
        texts[path] = text;
        hiddenTexts.Remove(path);
    }

    /// <summary>Makes a text resource unavailable, as if it had never shipped.</summary>
    public void RemoveText(string path)
    {
        texts.Remove(path);
        hiddenTexts.Add(path);
    }

    /// <summary>The text resource at <paramref name="path"/>, or null when there is none.</summary>
    public string? LoadText(string path)
    {
        if (texts.TryGetValue(path, out var t)) return t;
        if (hiddenTexts.Contains(path)) return null;
        var file = FindFile(path, textExtensions);
        return file == null ? null : File.ReadAllText(file);
    }

    public byte[]? LoadBytes(string path)
    {
        var file = FindFile(path, new[] { "", ".bytes", ".png", ".jpg" });
        return file == null ? null : File.ReadAllBytes(file);
    }

    /// <summary>The file behind a sprite path ("Sprites/Cookies/blue" → …/Sprites/Cookies/blue.png).</summary>
    public string? SpriteFile(string spritePath) => FindFile(spritePath, new[] { ".png", "" });

    string? FindFile(string path, string[] extensions)
    {
        if (contentRoot == null || !SafeRelative(path)) return null;
        foreach (var ext in extensions)
        {
            var f = Path.Combine(contentRoot, path + ext);
            if (!File.Exists(f)) continue;
            if (!InsideContent(f))
            {
                host.log.Write(LogChannel.Warning, $"{f} leads out of the content folder through a link; it is not read");
                return null;
            }
            return f;
        }
        return null;
    }

    // Resource paths come from game data (level numbers, cake names); keep them inside the content folder.
    static bool SafeRelative(string path)
    {
        if (path.Length == 0 || Path.IsPathRooted(path)) return false;
        foreach (var part in path.Split('/', '\\'))
            if (part == "..") return false;
        return true;
    }

    static readonly StringComparison PathComparison = OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;

    /// <summary>
    /// Whether a file, with every link on its way followed, is still under the content folder
    /// (itself with its links followed). A link inside the folder that leads out of it is not
    /// followed: what ships is what is read.
    /// </summary>
    bool InsideContent(string file)
    {
        var root = RealPath(Path.GetFullPath(contentRoot!));
        var real = RealPath(Path.GetFullPath(file));
        if (root == null || real == null) return false;
        var prefix = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        return real.StartsWith(prefix, PathComparison);
    }

    /// <summary>
    /// The path with every symbolic link in it replaced by where it leads, one part at a time
    /// from the top; null for a loop or a chain of more than 40 links.
    /// </summary>
    static string? RealPath(string full)
    {
        var root = Path.GetPathRoot(full)!;
        var pending = new Stack<string>(full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries).Reverse());
        var current = root;
        int links = 0;
        while (pending.Count > 0)
        {
            var part = pending.Pop();
            if (part == ".") continue;
            if (part == "..") { current = Path.GetDirectoryName(current) ?? current; continue; }
            var next = Path.Combine(current, part);
            FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
            var target = info.LinkTarget;
            if (target == null) { current = next; continue; }
            if (++links > 40) return null;
            // Go on from where the link leads: its own parts come next.
            var resolved = Path.IsPathRooted(target) ? target : Path.Combine(current, target);
            var resolvedFull = Path.GetFullPath(resolved);
            var rest = resolvedFull[Path.GetPathRoot(resolvedFull)!.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
            foreach (var p in rest.Reverse()) pending.Push(p);
            current = Path.GetPathRoot(resolvedFull)!;
        }
        return current;
    }

    /// <summary>Looks for the content folder beside the program and then in the folders above it.</summary>
    public static string? LocateContent(string? start = null)
    {
        var dir = new DirectoryInfo(start ?? AppContext.BaseDirectory);
        for (var d = dir; d != null; d = d.Parent)
        {
            var c = Path.Combine(d.FullName, "content");
            if (Directory.Exists(Path.Combine(c, "Levels"))) return c;
        }
        return null;
    }
}

/// <summary>
/// Templates registered once and shared by every host that uses them (see
/// <see cref="Resources.UseTemplates"/>), so that a host does not make its own copy of each
/// factory. The factories must depend on nothing but the host they build in, which they reach
/// as any template does, through the current host.
/// </summary>
public sealed class TemplateBook
{
    internal readonly Dictionary<string, Resources.TemplateEntry> entries;

    TemplateBook(Dictionary<string, Resources.TemplateEntry> entries) => this.entries = entries;

    /// <summary>A book of what <paramref name="register"/> registers (it is given a resources object that only keeps the registrations).</summary>
    public static TemplateBook Record(Action<Resources> register)
    {
        var recording = new Resources();
        register(recording);
        return new TemplateBook(recording.Registered);
    }

    public int Count => entries.Count;
}
