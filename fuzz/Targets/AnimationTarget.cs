using System.Text;
using KnottyDays.Platform.Animation;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Hosting;

namespace KnottyDays.Fuzz.Targets;

/// <summary>
/// Animation YAML: the loader either gives a controller or logs why not, and a controller it gives
/// plays: an animator runs every state of it for a few long frames (a clip or speed the loader
/// should have refused shows up here as a hang).
/// </summary>
internal sealed class AnimationTarget : FuzzTarget
{
    private const int MaxStatesPlayed = 8;

    public override string Name => "anim";

    public override string Description => "animation YAML: loaded, then every state played by an animator";

    public override string Extension => ".anim.yaml";

    public override IEnumerable<string> Tokens =>
        ["length: ", "speed: ", "loop: true", "time: ", "keys: ", "[0, 1]", "[1e-45, 0]", "- [", "{ ", " }", "&a ", "*a", "!!float ",
         "? ", "<<: *a", "!!binary ", "%TAG ! tag:x,2000:\n", "---\n", "property: sprite", "property: active", "interpolation: step"];

    public override IReadOnlyList<byte[]> Corpus(FuzzEnvironment environment) => FuzzEnvironment.Files(environment.Resources, "*.anim.yaml");

    public override FuzzSession Start(FuzzEnvironment environment) => new Session(environment);

    private sealed class Session : FuzzSession
    {
        private readonly HeadlessHost _host;

        public Session(FuzzEnvironment environment)
        {
            _host = FuzzSetup.Host(environment, frameTime: 0.25);
        }

        public override void Run(byte[] input)
        {
            if (AnimationFile.Parse(Encoding.UTF8.GetString(input), "fuzz") is not { } controller)
            {
                return;
            }

            var obj = new SceneObject("fuzz");
            try
            {
                var animator = obj.AddComponent<Animator>();
                animator.RuntimeController = controller;
                _host.Step(2);
                foreach (var state in controller.Layers.SelectMany(l => l.States).Take(MaxStatesPlayed))
                {
                    animator.Play(state.Name);
                    _host.Step(2);
                }
            }
            finally
            {
                EngineObject.DestroyImmediate(obj);
            }
        }

        public override void Dispose()
        {
            _host.Dispose();
            base.Dispose();
        }
    }
}
