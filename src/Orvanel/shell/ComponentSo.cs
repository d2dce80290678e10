using Orvanel.Engine;

namespace Orvanel;

/// <summary>The sound on/off switch on a button; also answers for the whole game whether effects may play.</summary>
public sealed class ComponentSo : Behaviour
{
    const string SO = "ComponentSoss";

    /// <summary>Picture shown while sound is on.</summary>
    public string? soOn;
    /// <summary>Picture shown while sound is off.</summary>
    public string? soOff;
    public Button? b;

    /// <summary>Read afresh each time, so a press takes effect on the next sound.</summary>
    public static bool isSound() => Prefs.GetInt(SO, 1) == 1;

    public static void Play(AudioSource audio, AudioClip so)
    {
        if (!isSound()) return;
        audio.Clip = so;
        audio.Play();
    }

    static void saveSound(bool isSound) => Prefs.SetInt(SO, isSound ? 1 : 0);

    void putSoundImage()
    {
        var image = b?.Target ?? Element.Get<Image>();
        if (image != null) image.Picture = isSound() ? soOn : soOff;
    }

    protected override void OnStarted()
    {
        b = Element.Get<Button>();
        putSoundImage();
        b?.AddClick(() =>
        {
            saveSound(!isSound());
            putSoundImage();
        });
    }
}
