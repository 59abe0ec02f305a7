using System.Collections;
using System.Numerics;
using KnottyDays.Platform.Animation;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.UI;
using KnottyDays.Platform.Video;
using Orvo;

namespace KnottyDays.Game;

/// <summary>
/// Full-screen video clips of levels: owns the video player and its picture, shows and hides them
/// through the animator states "FadeInVideoPlay", "ImmediateVideoPlay" and "FadeOutVideoPlay", and
/// offers a skip button for a clip already seen in this run of the game. Two-track clips play the
/// first track on a Chinese device and the second otherwise. A clip that fails is reported by a
/// toast and then counts as ended, so a block waiting for it goes on instead of hanging the level.
/// </summary>
public sealed class VideoMgr : ComponentSingleton<VideoMgr>
{
    private const string VolumeVariable = "Volume";

    public VideoPlayer? VideoPlayer;
    public RawImage? Bg;
    private RawImage? mVP_RawImg;
    private Animator? mVP_Ani;
    private Color mHideColor_white;
    private Color mHideColor_black;
    private bool mNeedFadeIn = true;

    /// <summary>The current clip reached its end (or was skipped, or failed) and nobody handled it yet.</summary>
    public bool IsPlayComplete { get; private set; }

    /// <summary>The next <c>SkipVideoCommand</c> command jumps (armed when the player restarts a level).</summary>
    public bool IsSkipVideoCommand;

    [SerializeField]
    internal Button? mSkip_Bt;

    private List<string> mVideoClipNameList = [];

    /// <summary>Names of the clips started so far in this run (never saved).</summary>
    public IReadOnlyList<string> VideoClipNames => mVideoClipNameList;

    /// <summary>The skip button, for tests and scripts that tap it.</summary>
    public Button? SkipButton => mSkip_Bt;

    protected override void OnSingletonInit()
    {
        VideoPlayer.CompileAhead(typeof(VideoMgr), typeof(CtrlPlayVideo));
        mHideColor_white = new Color(1f, 1f, 1f, 0f);
        mHideColor_black = new Color(0f, 0f, 0f, 0f);
        mVP_RawImg = VideoPlayer?.GetComponent<RawImage>();
        mVP_Ani = GetComponent<Animator>();

        // The first clip must start as smoothly as the next: its states are bound now, not on its first frame.
        mVP_Ani?.BindStates();
        if (VideoPlayer is { } player)
        {
            player.Started += OnStarted;
            player.PrepareCompleted += OnPrepareCompleted;
            player.EndReached += OnEndReached;
            player.ErrorReceived += OnErrorReceived;
            player.SetDirectAudioVolume(0, 0f);
        }

        mSkip_Bt?.OnClick.AddListener(SkipNowPlayingVideo);
        mSkip_Bt?.SceneObject.SetActive(false);
        mVideoClipNameList = [];
        StartCoroutine(SizePictureSoon());
    }

    protected override void OnDestroy()
    {
        if (VideoPlayer is { } player)
        {
            player.Started -= OnStarted;
            player.PrepareCompleted -= OnPrepareCompleted;
            player.EndReached -= OnEndReached;
            player.ErrorReceived -= OnErrorReceived;
        }

        base.OnDestroy();
    }

    // A clear background must not swallow the level's taps; a shown one keeps them off the level.
    protected override void OnUpdate()
    {
        if (Bg is { } bg)
        {
            bg.RaycastTarget = bg.Color.a > 0f;
        }
    }

    /// <summary>Starts a clip: at once when it is the one already set on the player, else once it is prepared.</summary>
    public void PlayVideo(VideoClip? clip, bool needFadeIn)
    {
        if (VideoPlayer is not { } player || clip is null)
        {
            return;
        }

        if (ReferenceEquals(player.Clip, clip))
        {
            StartPlayVideo(needFadeIn);
            return;
        }

        mNeedFadeIn = needFadeIn;
        player.Clip = clip;
        player.Prepare();
    }

    /// <summary>Shows and plays the clip already set on the player.</summary>
    public void StartPlayVideo(bool needFadeIn)
    {
        if (VideoPlayer is not { Clip: { } clip } player)
        {
            return;
        }

        ChooseAudioTrack(player);
        if (mVideoClipNameList.Contains(clip.Name))
        {
            mSkip_Bt?.SceneObject.SetActive(true);
        }
        else
        {
            mVideoClipNameList.Add(clip.Name);
        }

        if (mVP_Ani is { } ani)
        {
            ani.Enabled = true;
            ani.Play(needFadeIn ? "FadeInVideoPlay" : "ImmediateVideoPlay");
        }

        mNeedFadeIn = true;
        player.Play();
    }

    /// <summary>Handles the end of a clip that a command waited for.</summary>
    public void OnVideoPlayComplete(bool needFadeOut, bool needCloseViedeo)
    {
        IsPlayComplete = false;
        if (!needCloseViedeo)
        {
            return;
        }

        if (needFadeOut)
        {
            FadeOut();
        }
        else
        {
            HideNow();
            if (VideoPlayer is { } player)
            {
                player.Clip = null;
            }
        }
    }

    /// <summary>Stops the video from a script: closed (faded or at once), or rewound and paused in place.</summary>
    public void StopPlayVideo(bool needFadeOut, bool needCloseViedeo)
    {
        IsPlayComplete = false;
        if (VideoPlayer is not { } player)
        {
            return;
        }

        if (needCloseViedeo)
        {
            if (needFadeOut)
            {
                FadeOut();
            }
            else
            {
                HideNow();
            }

            player.Clip = null;
        }
        else
        {
            player.Time = 0;
            player.Pause();
        }
    }

    /// <summary>Arms the skip flag: the restart buttons of the menu and result panels call this.</summary>
    public void SkipVideoCommand() => IsSkipVideoCommand = true;

    /// <summary>The skip button: the clip counts as ended.</summary>
    public void SkipNowPlayingVideo() => EndClip();

    private void OnStarted(VideoPlayer player)
    {
    }

    private void OnPrepareCompleted(VideoPlayer player) => StartPlayVideo(mNeedFadeIn);

    private void OnEndReached(VideoPlayer player) => EndClip();

    private void OnErrorReceived(VideoPlayer player, string message)
    {
        SceneTool.ShowToast("VideoPlayer Error : msg=" + message);
        Log.Error("VideoPlayer Error : msg=" + message);

        // A clip that cannot play is over: the block waiting for it goes on.
        EndClip();
    }

    private void EndClip()
    {
        VideoPlayer?.Pause();
        IsPlayComplete = true;
        mSkip_Bt?.SceneObject.SetActive(false);
    }

    private void ChooseAudioTrack(VideoPlayer player)
    {
        int used;
        if (player.AudioTrackCount == 2)
        {
            var chinese = EXHelpUtils.SystemLanguage is "zh-cn" or "zh-hk";
            used = chinese ? 0 : 1;
            player.SetDirectAudioMute(0, !chinese);
            player.SetDirectAudioMute(1, chinese);
        }
        else
        {
            used = 0;
            player.SetDirectAudioMute(0, false);
            player.SetDirectAudioMute(1, true);
        }

        player.SetDirectAudioVolume(used, GameFacade.Instance?.DataFlowchart?.GetFloatVariable(VolumeVariable) ?? 1f);
    }

    private void FadeOut()
    {
        if (mVP_Ani is { } ani)
        {
            ani.Enabled = true;
            ani.Play("FadeOutVideoPlay");
        }
    }

    private void HideNow()
    {
        if (mVP_Ani is { } ani)
        {
            ani.Enabled = false;
        }

        if (mVP_RawImg is { } picture)
        {
            picture.Color = mHideColor_white;
        }

        if (Bg is { } bg)
        {
            bg.Color = mHideColor_black;
        }
    }

    // The canvas has its size only after its first layout: full canvas height at the reference aspect.
    private IEnumerator SizePictureSoon()
    {
        yield return new WaitForSeconds(0.1f);
        if (mVP_RawImg is { } picture && ScreenMgr.Instance is { CanvasScaler: { } scaler } screen
            && scaler.GetComponent<Canvas>() is { } canvas)
        {
            var reference = scaler.ReferenceResolution;
            var h = canvas.RectTransform.Size.Y;
            picture.RectTransform.SizeDelta = new Vector2(reference.X * h / reference.Y, h);
        }
    }
}
