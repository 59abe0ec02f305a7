/*
 * Decodes each input as UTF-8, has UIManager.ParsePanelTable read it and checks the pairs that
 * come back. A text that yields no pairs passes, and an exception from the parser is not caught
 * here, so it leaves Run.
 */
using System.Text;
using KnottyDays.Game;

namespace KnottyDays.Fuzz.Targets;

/// <summary>The panel table "Jsons/UIPanelType": read into the panel manager's paths, whatever the entries hold.</summary>
internal sealed class PanelTableTarget : FuzzTarget
{
    public override string Name => "panels";

    public override string Description => "the panel table UIPanelType.json: read into panel paths";

    public override string Extension => ".json";

    public override IEnumerable<string> Tokens => ["null", "{}", "[null]", "\"path\": null", "\"panelTypeString\": ", "\"infoList\": ", "\"Home_Panel\"", "0", ",", "{", "}"];

    public override IReadOnlyList<byte[]> Corpus(FuzzEnvironment environment) => FuzzEnvironment.Files(Path.Combine(environment.Resources, "Jsons"), "UIPanelType.json");

    public override FuzzSession Start(FuzzEnvironment environment) => new Session();

    private sealed class Session : FuzzSession
    {
        public override void Run(byte[] input)
        {
            foreach (var (type, path) in UIManager.ParsePanelTable(Encoding.UTF8.GetString(input)))
            {
                // An enum variable can hold a number that no member has, so the type is checked
                // with Enum.IsDefined as well as the path. A path of spaces passes, since only
                // null and empty are refused.
                if (string.IsNullOrEmpty(path) || !Enum.IsDefined(type))
                {
                    throw new FuzzFinding($"the table gave a panel no path, or a path to no panel\npanel {type}, path '{path}'");
                }
            }
        }
    }
}
