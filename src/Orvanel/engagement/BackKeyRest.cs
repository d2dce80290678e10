using Orvanel.Engine;

namespace Orvanel;

/// <summary>
/// While a dialog is up, Escape belongs to it: the scene's back keys (on the menu Escape quits) rest until it
/// goes away.
/// </summary>
internal sealed class BackKeyRest
{
    readonly List<Behaviour> resting = new();

    public void Rest()
    {
        foreach (var b in World.All<BackButton>().ToList())
        {
            b.IsEnabled = false;
            resting.Add(b);
        }
    }

    public void Wake()
    {
        foreach (var b in resting)
            if (!b.IsDestroyed) b.IsEnabled = true;
        resting.Clear();
    }
}
