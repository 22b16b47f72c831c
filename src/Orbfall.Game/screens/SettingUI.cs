using Orbfall.Platform;
using Orbfall.Progression;
using Orbfall.Services;

namespace Orbfall.Screens;

/// <summary>
/// The settings panel: sound effects, music and vibration switches, the balls' look (a face or the
/// number) and the language. It has two layouts, its first two children; the remote play-version
/// switch picks one.
/// </summary>
public sealed class SettingUI : Behaviour
{
    public string? soundOn, soundOff, musicOn, musicOff, vibrationOn, vibrationOff, On, Off;

    /// <summary>One button per layout, indexed by <see cref="idxsetting"/>.</summary>
    public Button?[] soundButton = new Button?[2];
    public Button?[] musicButton = new Button?[2];
    public Button?[] vibrationButton = new Button?[2];
    public Button?[] useFace = new Button?[2];
    public Button?[] useNumber = new Button?[2];

    /// <summary>The flags, in the order of the language list; each flag's first and last children mark the chosen one.</summary>
    public GameObject? listFlag;

    /// <summary>The effects' and the music's sources, muted from here.</summary>
    public AudioSource? sound, music;

    public int idxsetting = 1;

    protected internal override void OnEnable()
    {
        idxsetting = FIRhelper.Instance?.verplay == 1 ? 1 : 0;
        if (transform.childCount >= 2)
        {
            transform.GetChild(0).gameObject.SetActive(idxsetting == 0);
            transform.GetChild(1).gameObject.SetActive(idxsetting == 1);
        }
        SetButtonSprite();
    }

    public void SetButtonSprite()
    {
        Show(soundButton, StoreKeys.Sound.Get() == 1 ? soundOn : soundOff);
        Show(musicButton, StoreKeys.Music.Get() == 1 ? musicOn : musicOff);
        Show(vibrationButton, StoreKeys.Vibration.Get() == 1 ? vibrationOn : vibrationOff);
        var face = StoreKeys.UseFace.Get() == 1;
        Show(useFace, face ? On : Off);
        Show(useNumber, face ? Off : On);
        MarkFlag(MutilLanguage.Instance.shownLanguage);
    }

    void Show(Button?[] buttons, string? sprite)
    {
        if (idxsetting < 0 || idxsetting >= buttons.Length || buttons[idxsetting]?.GetComponent<Image>() is not { } image) return;
        image.sprite = sprite;
    }

    void MarkFlag(int chosen)
    {
        if (listFlag == null) return;
        var flags = listFlag.transform;
        for (var i = 0; i < flags.childCount; i++)
        {
            var flag = flags.GetChild(i);
            if (flag.childCount == 0) continue;
            flag.GetChild(0).gameObject.SetActive(i == chosen);
            flag.GetChild(flag.childCount - 1).gameObject.SetActive(i == chosen);
        }
    }

    public void SoundButton()
    {
        var on = StoreKeys.Sound.Get() != 1;
        StoreKeys.Sound.Set(on ? 1 : 0);
        if (sound != null) sound.mute = !on;
        SetButtonSprite();
    }

    public void MusicButton()
    {
        var on = StoreKeys.Music.Get() != 1;
        StoreKeys.Music.Set(on ? 1 : 0);
        if (music != null) music.mute = !on;
        SetButtonSprite();
    }

    public void VibrationButton()
    {
        if (StoreKeys.Vibration.Get() == 1) StoreKeys.Vibration.Set(0);
        else
        {
            StoreKeys.Vibration.Set(1);
            Ports.Device.Vibrate();
        }
        SetButtonSprite();
    }

    public void FaceButton()
    {
        StoreKeys.UseFace.Set(1);
        Log.Info("face");
        SetButtonSprite();
    }

    public void NumberButton()
    {
        StoreKeys.UseFace.Set(0);
        Log.Info("number");
        SetButtonSprite();
    }

    public void onclickLang(int lang)
    {
        MutilLanguage.Instance.setLang(lang);
        MarkFlag(lang);
    }
}
