using System.Globalization;
using Platform.Timing;

namespace Quarvel.GameModes;

/// <summary>
/// A score with a buffer of recent points: points enter the buffer, which is committed (times the
/// multiplier) once it has gone <see cref="ScoreBufferFlushDelay"/> seconds without a change. Whoever shows
/// it steps it with <see cref="UpdateScore"/> once a frame. Plain object; main thread only.
/// </summary>
public sealed class ScoreTracker
{
    private int scoreWithoutBuffer;
    private int scoreBuffer;
    private float currentScoreBufferFlushDelayTime;
    private float scoreBufferFlushDelay = 2f;
    private int scoreMultiplier = 1;

    /// <summary>Whether a flush sets the multiplier back to 1.</summary>
    public bool ResetMultiplierAfterBufferFlush;

    /// <summary>Raised with the committed score when it is set.</summary>
    public event Action<int>? OnScoreChanged;

    /// <summary>Raised with the buffer whenever it (or the multiplier) changes or is restarted.</summary>
    public event Action<int>? OnScoreBufferChanged;

    /// <summary>Raised with the multiplier when it is set.</summary>
    public event Action<int>? OnMultiplierChanged;

    /// <summary>The committed score plus the buffer times the multiplier; setting it is <see cref="SetScore(int)"/>.</summary>
    public int Score
    {
        get => CalculateScore();
        set => SetScore(value);
    }

    /// <summary>The committed score.</summary>
    public int ScoreWithoutBuffer => scoreWithoutBuffer;

    /// <summary>Points waiting to be committed; setting it is <see cref="SetScoreBuffer"/>.</summary>
    public int ScoreBuffer
    {
        get => scoreBuffer;
        set => SetScoreBuffer(value);
    }

    /// <summary>Seconds (scaled) the buffer waits after its last change before it is committed.</summary>
    public float ScoreBufferFlushDelay
    {
        get => scoreBufferFlushDelay;
        set => scoreBufferFlushDelay = value;
    }

    /// <summary>The buffer's factor; setting it is <see cref="SetMultiplier"/>.</summary>
    public int ScoreMultiplier
    {
        get => scoreMultiplier;
        set => SetMultiplier(value);
    }

    /// <summary>Seconds since the buffer last changed.</summary>
    public float CurrentScoreBufferFlushDelayTime => currentScoreBufferFlushDelayTime;

    /// <summary>The committed score plus the buffer times the multiplier.</summary>
    public int CalculateScore() => scoreWithoutBuffer + (scoreBuffer * scoreMultiplier);

    /// <summary>Moves the score to <paramref name="score"/> through the buffer: the buffer takes the difference.</summary>
    public void SetScore(int score) => SetScoreBuffer(score - Score + scoreBuffer);

    /// <summary>With <paramref name="useScoreBuffer"/>, <see cref="SetScore(int)"/>; without, the buffer is emptied and the score committed as <paramref name="score"/>.</summary>
    public void SetScore(int score, bool useScoreBuffer)
    {
        if (useScoreBuffer)
        {
            SetScore(score);
            return;
        }

        SetScoreBuffer(0);
        scoreWithoutBuffer = score;
        OnScoreChanged?.Invoke(score);
    }

    /// <summary>Sets the buffer and restarts its delay.</summary>
    public void SetScoreBuffer(int value)
    {
        scoreBuffer = value;
        currentScoreBufferFlushDelayTime = 0f;
        OnScoreBufferChanged?.Invoke(value);
    }

    /// <summary>Sets the buffer's factor and restarts the buffer's delay.</summary>
    public void SetMultiplier(int scoreMultiplier)
    {
        this.scoreMultiplier = scoreMultiplier;
        OnMultiplierChanged?.Invoke(scoreMultiplier);
        currentScoreBufferFlushDelayTime = 0f;
        OnScoreBufferChanged?.Invoke(scoreBuffer);
    }

    /// <summary>Adds points to the buffer and restarts its delay.</summary>
    public void AddScore(int score) => SetScoreBuffer(scoreBuffer + score);

    /// <summary>The frame step: a non-empty buffer is committed once it has waited the flush delay.</summary>
    public void UpdateScore()
    {
        if (scoreBuffer == 0)
        {
            return;
        }

        currentScoreBufferFlushDelayTime += Time.DeltaTime;
        if (currentScoreBufferFlushDelayTime >= scoreBufferFlushDelay)
        {
            FlushScoreBuffer();
        }
    }

    /// <summary>Commits the buffer times the multiplier and empties the buffer.</summary>
    public void FlushScoreBuffer()
    {
        SetScore(Score, false);
        SetScoreBuffer(0);
        if (ResetMultiplierAfterBufferFlush)
        {
            SetMultiplier(1);
        }
    }

    /// <summary>"" for an empty (or negative) buffer; otherwise "+" and the buffer, and " x" and the multiplier from 2 on (for example "+120 x2").</summary>
    public string GetScoreBufferText()
    {
        if (scoreBuffer <= 0)
        {
            return string.Empty;
        }

        var text = "+" + scoreBuffer.ToString(CultureInfo.InvariantCulture);
        return scoreMultiplier >= 2 ? text + " x" + scoreMultiplier.ToString(CultureInfo.InvariantCulture) : text;
    }
}
