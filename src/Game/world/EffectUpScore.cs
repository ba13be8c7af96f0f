using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// Counts a number label up to a total over <see cref="timeEffect"/> fixed steps while the text swells towards
/// <see cref="colorEffect"/> and <see cref="addSizeFont"/> in the first half and shrinks back in the second.
/// </summary>
public sealed class EffectUpScore : Component
{
    public int timeEffect = 40;
    public int runTime;
    public int timeHalfEffect;
    public Color4 colorEffect = new(1f, 0.85f, 0.2f);
    public int addSizeFont = 12;
    public UiLabel? myText;
    public bool mesEffect;
    public Color4 oldColor;
    public float oldSize;
    public float stepScore;
    public Color4 stepColor;
    public float stepSize;
    public bool runUp;
    public float scoreNew, scoreRun;

    bool prepared;
    // the size without rounding; the label shows its nearest whole value
    float exactSize;

    protected override void OnStart() => Prepare();

    void Prepare()
    {
        if (prepared) return;
        prepared = true;
        myText ??= GetComponent<UiLabel>();
        timeHalfEffect = timeEffect / 2;
        if (myText != null)
        {
            oldColor = myText.Color;
            oldSize = myText.FontSize;
        }
    }

    /// <summary>Starts counting from 0 up to <paramref name="score"/>.</summary>
    public void StartEffect(float score)
    {
        // a page may start the count in the frame it opens, before this component's first update
        Prepare();
        scoreNew = score;
        scoreRun = 0f;
        runTime = 0;
        runUp = true;
        if (timeHalfEffect <= 0)
        {
            // too short to count: the total at once
            mesEffect = false;
            stepScore = score;
            stepSize = 0f;
            stepColor = default;
            Finish();
            return;
        }
        stepScore = score / timeEffect;
        stepSize = addSizeFont / (float)timeHalfEffect;
        stepColor = new Color4((colorEffect.R - oldColor.R) / timeHalfEffect, (colorEffect.G - oldColor.G) / timeHalfEffect,
            (colorEffect.B - oldColor.B) / timeHalfEffect, (colorEffect.A - oldColor.A) / timeHalfEffect);
        exactSize = oldSize;
        if (myText != null)
        {
            myText.Color = oldColor;
            myText.FontSize = oldSize;
            myText.SetNumber(0, 1);
        }
        mesEffect = true;
    }

    protected override void FixedUpdate()
    {
        if (!mesEffect) return;
        scoreRun += stepScore;
        myText?.SetNumber(TerrainController.Whole(scoreRun), 1);
        if (runTime < timeHalfEffect)
        {
            runTime++;
            float sign = runUp ? 1f : -1f;
            exactSize += sign * stepSize;
            if (myText != null)
            {
                var c = myText.Color;
                myText.Color = new Color4(c.R + sign * stepColor.R, c.G + sign * stepColor.G, c.B + sign * stepColor.B, c.A + sign * stepColor.A);
                myText.FontSize = MathF.Round(exactSize, MidpointRounding.ToEven);
            }
        }
        if (runTime < timeHalfEffect) return;
        if (runUp)
        {
            runUp = false;
            runTime = 0;
        }
        else Finish();
    }

    void Finish()
    {
        mesEffect = false;
        if (myText == null) return;
        myText.SetNumber(TerrainController.Whole(scoreNew), 1);
        myText.Color = oldColor;
        myText.FontSize = oldSize;
    }
}
