using System.Globalization;
using System.Numerics;
using Orvanel.Engine;

namespace Orvanel;

/// <summary>One coin flying to the counter; it credits one coin when it lands.</summary>
public sealed class CoinEffect : Behaviour
{
    public float timeTakenDuringLerp = 0.2f;
    public bool isLerping;
    public Element? endTarget;
    public Label? textDown;
    /// <summary>Whether the coin was counted in the stored pending amount of its stream.</summary>
    public bool countsPending;

    Vector2 startPosition, endPosition;
    float startTime;

    public void StartLerping()
    {
        isLerping = true;
        startTime = GameTime.Time;
        startPosition = Element.Position;
        endPosition = endTarget != null ? LocalPositionOf(endTarget) : startPosition;
        CountDown(textDown);
    }

    /// <summary>The "+N" label loses one as each coin leaves; it is empty once the last has gone.</summary>
    public static void CountDown(Label? label)
    {
        if (label == null) return;
        if (!NumberText.TryParse(label.Text, out int c)) return;
        label.Text = c == 1 ? "" : NumberText.Plus(c - 1);
    }

    // Target's centre, in the coin's parent space, so that the coin's centre lands on it.
    Vector2 LocalPositionOf(Element target)
    {
        var world = target.WorldRect.Center;
        var parent = Element.Parent;
        if (parent == null) return world - Element.Size / 2;
        var pr = parent.WorldRect;
        var ps = parent.WorldScale;
        var local = new Vector2((world.X - pr.X) / ps.X, (world.Y - pr.Y) / ps.Y);
        return local - Element.Size / 2;
    }

    protected override void OnFixedStep()
    {
        if (!isLerping) return;
        float f = (GameTime.Time - startTime) / timeTakenDuringLerp;
        Element.Position = startPosition + Math.Clamp(f, 0, 1) * (endPosition - startPosition);
        if (f >= 1)
        {
            isLerping = false;
            if (countsPending) CoinsHelper.payPending(1);
            else CoinsHelper.upCoins(1);
            Element.Destroy();
        }
    }
}

/// <summary>The daily gift's stream of flying coins.</summary>
public sealed class CoinsEffect : Behaviour
{
    public string coinEffectPref = ResultTemplates.CoinEffect;
    public Element? coinsNewCoins, coinsUpMeter, paquetCoin;
    public Label? textCoinDown;

    protected override void OnStarted()
    {
        if (textCoinDown != null) textCoinDown.Text = NumberText.Plus(DailyCoinsManager.coinsToUp);
        StartRoutine(CoinStream.Run(coinEffectPref, coinsNewCoins, coinsUpMeter, textCoinDown, paquetCoin,
            DailyCoinsManager.coinsToUp, flight: 0.3f, gap: 0.15f));
    }
}

/// <summary>The stream shared by the daily gift and the finish screen.</summary>
public static class CoinStream
{
    public static System.Collections.IEnumerator Run(string template, Element? from, Element? to, Label? label, Element? picture,
        int coins, float? flight, float gap)
    {
        yield return new WaitSeconds(1f);
        for (int i = 0; i < coins; i++)
        {
            var coin = Runtime.Current.Templates.Create(template);
            if (coin != null && from != null)
            {
                coin.Position = Vector2.Zero;
                coin.Scale = Vector2.One;
                from.Add(coin);
                var effect = coin.Get<CoinEffect>();
                if (effect != null)
                {
                    effect.endTarget = to;
                    effect.textDown = label;
                    effect.countsPending = true;
                    if (flight is { } f) effect.timeTakenDuringLerp = f;
                    effect.StartLerping();
                }
            }
            yield return new WaitSeconds(gap);
        }
        yield return new WaitSeconds(0.2f);
        picture?.SetActive(false);
    }
}
