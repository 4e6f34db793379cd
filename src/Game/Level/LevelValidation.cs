using System.Text.Json;

namespace TowerBlade.Game.Level;

/// <summary>
/// Reads one level file and checks it to the letter: the file is JSON (comments and trailing commas
/// allowed, since people edit these by hand), every field is known, present when required and of the
/// right type, no number is negative or beyond a float, no wave is empty and every enemy id names a
/// template. Every problem found is reported, not only the first, each naming the file, the wave and
/// enemy (1-based, as a designer counts them) and the field.
/// </summary>
/// <remarks>
/// Fields of a level file: <c>level</c> (required whole number), <c>climbSpeed</c> (optional, default
/// 1, greater than 0), <c>waves</c> (required, at least one). A wave: <c>enemies</c> (required, at
/// least one). An enemy: <c>id</c> and <c>path</c> required; <c>nextDelay</c> (0), <c>useBomb</c>
/// (false), <c>hp</c> (1) and <c>climbSpeed</c> (1, replaced by the level's in play) optional.
/// Template ids follow the content's order: 0 … <see cref="OrdinaryTemplates"/> − 1 for the ordinary
/// kinds, <see cref="BossIdBase"/> onwards for the bosses.
/// </remarks>
public static class LevelValidation
{
    /// <summary>Ids from this one up pick a boss (id − 100); below it an ordinary enemy.</summary>
    public const int BossIdBase = 100;

    /// <summary>How many ordinary enemy templates the director holds (ids 0 … count − 1).</summary>
    public static int OrdinaryTemplates => EnemyModels.Ordinary.Count;

    /// <summary>How many boss templates the director holds (ids 100 … 100 + count − 1).</summary>
    public static int BossTemplates => EnemyModels.Bosses.Count;

    /// <summary>Whether <paramref name="id"/> picks an existing ordinary or boss template.</summary>
    public static bool NamesTemplate(int id) =>
        (id >= 0 && id < OrdinaryTemplates) || (id >= BossIdBase && id < BossIdBase + BossTemplates);

    /// <summary>The valid ids as a designer reads them, for example "0–4, 100–102".</summary>
    public static string TemplateIds => $"0–{OrdinaryTemplates - 1}, {BossIdBase}–{BossIdBase + BossTemplates - 1}";

    private static readonly string[] LevelFields = ["level", "climbSpeed", "waves"];
    private static readonly string[] WaveFields = ["enemies"];
    private static readonly string[] EnemyFields = ["id", "path", "nextDelay", "useBomb", "hp", "climbSpeed"];

    private static readonly JsonDocumentOptions Syntax = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Reads the level in <paramref name="json"/>, adding a problem for everything wrong with it to
    /// <paramref name="problems"/> under the name <paramref name="file"/>. Returns the level, or null
    /// when the file has any problem.
    /// </summary>
    public static DataLevel? Read(string file, string json, ICollection<LevelProblem> problems)
    {
        ArgumentNullException.ThrowIfNull(problems);
        var before = problems.Count;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, Syntax);
        }
        catch (JsonException e)
        {
            problems.Add(new LevelProblem(file, Malformed(e)));
            return null;
        }
        using (doc)
        {
            var level = ReadLevel(new Place(file, problems, 0, 0), doc.RootElement);
            return problems.Count == before ? level : null;
        }
    }

    private static DataLevel ReadLevel(Place at, JsonElement root)
    {
        var level = new DataLevel();
        if (root.ValueKind != JsonValueKind.Object)
        {
            at.Report($"the file must hold one level as a JSON object {{ … }}, not {Describe(root)}");
            return level;
        }
        var fields = Fields.Of(at, root, LevelFields);
        if (fields.Int("level", required: true) is { } number) level.level = number;
        if (fields.Float("climbSpeed", required: false, positive: true) is { } climb) level.climbSpeed = climb;
        if (fields.List("waves", "the level has no waves") is { } waves)
            level.waves = [.. waves.Select((w, i) => ReadWave(at.InWave(i + 1), w))];
        return level;
    }

    private static WaveConfig ReadWave(Place at, JsonElement element)
    {
        var wave = new WaveConfig();
        if (element.ValueKind != JsonValueKind.Object)
        {
            at.Report($"a wave must be an object {{ \"enemies\": [ … ] }}, not {Describe(element)}");
            return wave;
        }
        var fields = Fields.Of(at, element, WaveFields);
        if (fields.List("enemies", "the wave has no enemies (a wave without enemies never ends)") is { } enemies)
            wave.enemies = [.. enemies.Select((e, i) => ReadEnemy(at.InEnemy(i + 1), e))];
        return wave;
    }

    private static EnemyConfig ReadEnemy(Place at, JsonElement element)
    {
        var enemy = new EnemyConfig();
        if (element.ValueKind != JsonValueKind.Object)
        {
            at.Report($"an enemy must be an object {{ \"id\": …, \"path\": … }}, not {Describe(element)}");
            return enemy;
        }
        var fields = Fields.Of(at, element, EnemyFields);
        if (fields.Int("id", required: true) is { } id)
        {
            if (NamesTemplate(id)) enemy.id = id;
            else at.Report($"id {id} names no enemy template ({TemplateIds})");
        }
        if (fields.Float("path", required: true) is { } path) enemy.path = path;
        if (fields.Float("nextDelay", required: false) is { } delay) enemy.nextDelay = delay;
        if (fields.Bool("useBomb") is { } bomb) enemy.useBomb = bomb;
        if (fields.Float("hp", required: false) is { } hp) enemy.hp = hp;
        if (fields.Float("climbSpeed", required: false) is { } climb) enemy.climbSpeed = climb;
        return enemy;
    }

    private static string Malformed(JsonException e)
    {
        var reason = e.Message;
        var cut = reason.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut >= 0) reason = reason[..cut];
        cut = reason.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut >= 0) reason = reason[..cut];
        if (e.LineNumber is { } line && e.BytePositionInLine is { } column)
            return $"not valid JSON at line {line + 1}, column {column + 1}: {reason}";
        return $"not valid JSON: {reason}";
    }

    /// <summary>How a JSON value is named in a message: its text for numbers and words, its kind otherwise.</summary>
    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"the text {e.GetRawText()}",
        JsonValueKind.Number => e.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list [ … ]",
        JsonValueKind.Object => "an object { … }",
        _ => e.ValueKind.ToString(),
    };

    /// <summary>Where in a file a problem is: the file, and the 1-based wave and enemy when inside one (0 when not).</summary>
    private readonly record struct Place(string File, ICollection<LevelProblem> Problems, int Wave, int Enemy)
    {
        public Place InWave(int wave) => this with { Wave = wave, Enemy = 0 };
        public Place InEnemy(int enemy) => this with { Enemy = enemy };

        public void Report(string message)
        {
            var where = (Wave, Enemy) switch
            {
                (0, _) => "",
                (_, 0) => $"wave {Wave}: ",
                _ => $"wave {Wave}, enemy {Enemy}: ",
            };
            Problems.Add(new LevelProblem(File, where + message));
        }
    }

    /// <summary>
    /// The fields of one JSON object, checked against the names the record knows: unknown and repeated
    /// names are reported when the object is taken in, and each typed read reports a missing or
    /// ill-typed value and yields null.
    /// </summary>
    private sealed class Fields
    {
        private readonly Place _at;
        private readonly Dictionary<string, JsonElement> _values = new(StringComparer.Ordinal);

        private Fields(Place at) => _at = at;

        public static Fields Of(Place at, JsonElement obj, string[] known)
        {
            var fields = new Fields(at);
            foreach (var p in obj.EnumerateObject())
            {
                if (!known.Contains(p.Name, StringComparer.Ordinal))
                {
                    var near = known.FirstOrDefault(k => string.Equals(k, p.Name, StringComparison.OrdinalIgnoreCase));
                    at.Report(near is null
                        ? $"unknown field \"{p.Name}\" (the fields are {string.Join(", ", known)})"
                        : $"unknown field \"{p.Name}\" (did you mean \"{near}\"?)");
                }
                else if (!fields._values.TryAdd(p.Name, p.Value))
                {
                    at.Report($"{p.Name} is given twice");
                }
            }
            return fields;
        }

        private JsonElement? Get(string name, bool required)
        {
            if (_values.TryGetValue(name, out var value)) return value;
            if (required) _at.Report($"{name} is missing");
            return null;
        }

        public int? Int(string name, bool required)
        {
            if (Get(name, required) is not { } v) return null;
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i)) return i;
            _at.Report($"{name} must be a whole number, not {Describe(v)}");
            return null;
        }

        public float? Float(string name, bool required, bool positive = false)
        {
            if (Get(name, required) is not { } v) return null;
            if (v.ValueKind != JsonValueKind.Number)
            {
                _at.Report($"{name} must be a number, not {Describe(v)}");
                return null;
            }
            var f = v.TryGetDouble(out var d) ? (float)d : float.NaN;
            var text = v.GetRawText();
            if (!float.IsFinite(f)) _at.Report($"{name} {text} is not a finite number");
            else if (f < 0f) _at.Report($"{name} {text} is negative");
            else if (positive && f == 0f) _at.Report($"{name} {text} must be greater than 0");
            else return f;
            return null;
        }

        public bool? Bool(string name)
        {
            if (Get(name, required: false) is not { } v) return null;
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
            _at.Report($"{name} must be true or false, not {Describe(v)}");
            return null;
        }

        /// <summary>A required, non-empty list.</summary>
        public IReadOnlyList<JsonElement>? List(string name, string whenEmpty)
        {
            if (Get(name, required: true) is not { } v) return null;
            if (v.ValueKind != JsonValueKind.Array)
            {
                _at.Report($"{name} must be a list [ … ], not {Describe(v)}");
                return null;
            }
            var items = v.EnumerateArray().ToArray();
            if (items.Length == 0) _at.Report(whenEmpty);
            return items;
        }
    }
}
