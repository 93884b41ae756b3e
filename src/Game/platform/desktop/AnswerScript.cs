using Trilane.Platform;

namespace Trilane;

/// <summary>The answers one stand-in call gives, in turn; after the last it starts over.</summary>
public sealed class AnswerScript
{
    private readonly Answer[] _answers;
    private int _next;

    public AnswerScript(params Answer[] answers) => _answers = answers is { Length: > 0 } ? answers : [Answer.Ok];

    public static readonly IReadOnlyDictionary<string, Answer> Words = new Dictionary<string, Answer>(StringComparer.OrdinalIgnoreCase)
    {
        ["ok"] = Answer.Ok, ["fill"] = Answer.Ok, ["reward"] = Answer.Ok,
        ["fail"] = Answer.Fail, ["nofill"] = Answer.Fail,
        ["never"] = Answer.Never, ["twice"] = Answer.Twice, ["both"] = Answer.Both, ["late"] = Answer.Late,
        ["throw"] = Answer.Throw, ["thread"] = Answer.Thread, ["noreward"] = Answer.NoReward,
    };

    public IReadOnlyList<Answer> Answers => _answers;

    /// <summary>The answer for the next call.</summary>
    public Answer Next()
    {
        var a = _answers[_next];
        _next = (_next + 1) % _answers.Length;
        return a;
    }

    /// <summary>Reads one word or a list of words; an unknown word is logged and read as "ok".</summary>
    public static AnswerScript Parse(IEnumerable<string> words, string where)
    {
        var list = new List<Answer>();
        foreach (var w in words)
        {
            if (Words.TryGetValue(w ?? "", out var a)) list.Add(a);
            else
            {
                Log.Error($"Services file: {where} has the unknown answer \"{w}\" (known: {string.Join(", ", Words.Keys)}); reading it as \"ok\"");
                list.Add(Answer.Ok);
            }
        }
        return new AnswerScript(list.ToArray());
    }
}
