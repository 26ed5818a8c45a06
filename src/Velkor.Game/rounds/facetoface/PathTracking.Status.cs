/*
 * Alternates one value label and one title label between the checkpoint count and the progress
 * percentage. Race updates store their text in two strings, and the cycle routine started when the
 * countdown expires picks from them at each swap. The flag for what comes next also tells which of
 * the two is on screen now, so it decides whether an update is drawn at once or waits.
 */
using System.Collections;
using Velkor.Engine;
using Velkor.Engine.Mathematics;
using Velkor.Engine.Routines;
using Velkor.Engine.UI;

namespace Velkor;

/// <summary>The status line: the checkpoint count and the progress, each shown for a while and then cross-faded to the other.</summary>
public sealed partial class PathTracking
{
    public const string CheckpointTitle = "Checkpoint";
    public const string ProgressTitle = "Progress";

    public Label? statusValueText;
    public Label? statusTitleText;

    private string _progressStr = "0%";
    private string _checkpointStr = "0/0";
    private bool _showProgressNext = true;
    private Routine? _statusCycleCo;
    private float _showDuration = 5;
    private float _fadeDuration = 0.2f;
    private Color _statusBaseColor = Color.White;

    private bool StatusCycleRuns => _statusCycleCo is { IsRunning: true };

    private void UpdateProgressText(int value)
    {
        _progressStr = $"{value}%";
        // While the cycle runs, a true flag means the checkpoint count is showing, so the new
        // percentage waits in the string for the next swap.
        if (statusValueText.IsAlive() && (!StatusCycleRuns || !_showProgressNext)) ShowStatus(_progressStr, ProgressTitle);
    }

    private void UpdateCheckpointProgressText()
    {
        // The last leg ends at the finish, so three checkpoints count from 0/2 to 2/2.
        _checkpointStr = $"{PassedCheckpoints}/{TotalCheckpoints - 1}";
        if (statusValueText.IsAlive() && (!StatusCycleRuns || _showProgressNext)) ShowStatus(_checkpointStr, CheckpointTitle);
    }

    private void OnCountdownExpired()
    {
        if (!statusValueText.IsAlive() || !statusTitleText.IsAlive()) return;
        // Taken before the first alpha change, which writes this colour back to the value label.
        _statusBaseColor = statusValueText.Color;
        SetStatusAlpha(1);
        ShowStatus(_checkpointStr, CheckpointTitle);
        _showProgressNext = true;
        // A repeated expiry would otherwise leave two cycles flipping the same flag.
        StopStatusCycle();
        _statusCycleCo = StartRoutine(StatusCycle());
    }

    private void StopStatusCycle()
    {
        StopRoutine(_statusCycleCo);
        _statusCycleCo = null;
    }

    private IEnumerator StatusCycle()
    {
        while (true)
        {
            yield return Wait.Seconds(_showDuration);
            yield return FadeStatus(1, 0);
            if (_showProgressNext) ShowStatus(_progressStr, ProgressTitle);
            else ShowStatus(_checkpointStr, CheckpointTitle);
            // Flipped with no yield after the text swap, so updates between frames see flag and
            // label agree.
            _showProgressNext = !_showProgressNext;
            yield return FadeStatus(0, 1);
        }
    }

    private IEnumerator FadeStatus(float from, float to)
    {
        if (!statusValueText.IsAlive() || !statusTitleText.IsAlive() || _fadeDuration <= 0)
        {
            SetStatusAlpha(to);
            yield break;
        }
        for (var t = 0f; t < _fadeDuration;)
        {
            t += World.Time.DeltaTime;
            // The clamp absorbs the last frame's overshoot: 0.25 s into a 0.2 s fade gives 1, not
            // 1.25.
            SetStatusAlpha(from + (to - from) * Math.Clamp(t / _fadeDuration, 0, 1));
            yield return null;
        }
        SetStatusAlpha(to);
    }

    private void ShowStatus(string value, string title)
    {
        if (statusValueText.IsAlive()) statusValueText.Text = value;
        if (statusTitleText.IsAlive()) statusTitleText.Text = title;
    }

    private void SetStatusAlpha(float alpha)
    {
        if (statusValueText.IsAlive()) statusValueText.Color = _statusBaseColor.WithAlpha(alpha);
        if (statusTitleText.IsAlive()) statusTitleText.Color = statusTitleText.Color.WithAlpha(alpha);
    }
}
