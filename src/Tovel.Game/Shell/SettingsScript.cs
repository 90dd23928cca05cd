using Tovel.Engine.Audio;
using Tovel.Engine.UI;
using Tovel.Flow;
using Tovel.Rules.Saves;

namespace Tovel.Shell;

/// <summary>
/// The settings menu and the owner of the settings file: it reads the file when its scene wakes
/// (writing the defaults when there is none usable), applies every value, lets the player change
/// them with immediate effect, and writes the file only when the menu closes. Every control is
/// optional, so the game scene's bare component loads and applies the file without drawing.
/// </summary>
public class SettingsScript : Behaviour
{
    /// <summary>On the shown part of the menu: Escape over any of its controls closes the menu.</summary>
    public sealed class CancelArea : Behaviour, ICancelHandler
    {
        public SettingsScript? settings;

        public void OnCancel(BaseEventData e) => settings?.Close();
    }

    /// <summary>One tab of the menu: its button and its content.</summary>
    public sealed class Tab
    {
        public DynamicButtonScript? button;
        public GameObject? tab;
    }

    /// <summary>The mix the five volumes go to; the game's own mix unless a scene sets another.</summary>
    public AudioMixer? mixer;

    /// <summary>The menu's tabs: tab 0 holds the volumes, tab 1 the language.</summary>
    public Tab[] tabs = [];

    public Slider? master;
    public Slider? music;
    public Slider? sound;
    public Slider? ui;
    public Slider? ambient;
    public Dropdown? language;
    public Dropdown? tutoLevel;
    public Toggle? focusOnActivate;
    public Slider? unitSpeed;

    /// <summary>The shown part of the menu; the component itself stays active so the file is read at the scene's wake.</summary>
    public GameObject? window;

    /// <summary>Told of every tab opened (the window links its close button to the tab's last row).</summary>
    public Action<int>? OnTabOpened;

    /// <summary>The settings in force; none before the first load.</summary>
    [NotCopied] public SettingsSaveData? currentSettings;

    [NotCopied] private int _currentSelectedTabIndex;
    [NotCopied] private GameObject? _lastSelectedGO;
    [NotCopied] private bool _subscribed;

    /// <summary>How many times the settings were loaded and applied.</summary>
    [NotCopied] public int loads;

    /// <summary>How many times <see cref="Rebuild"/> filled the controls (a language change rebuilds once).</summary>
    [NotCopied] public int rebuilds;

    /// <summary>The open tab.</summary>
    public int CurrentTab => _currentSelectedTabIndex;

    public bool IsOpen => window is { ActiveSelf: true };

    /// <summary>
    /// Decibels of a volume from 0 to 100, in single precision: 0 is −66.02 dB (quiet, not
    /// silent), 50 is −6.02 dB and 100 just under 0 dB.
    /// </summary>
    public static float PercentToDb(float percent) => 20f * MathF.Log10((percent * 0.00999f) + 0.0005f);

    /// <summary>Reads the file (the defaults written in place of a missing or unreadable one) and applies it.</summary>
    public void LoadSettings()
    {
        loads++;
        currentSettings = null;
        var loaded = SettingsFile.Load();
        if (loaded.AccessRefused)
        {
            // One message per load, even when the read and the write of the defaults were both refused.
            Log.Error("The settings file may not be read or written; the player is told and the game runs on the settings shown.");
            ShowRefused();
        }
        currentSettings = loaded.Settings;
        ApplySettings(currentSettings);
    }

    /// <summary>Writes <see cref="currentSettings"/> over the file; a refusal tells the player, another failure is only logged.</summary>
    public void SaveSettings()
    {
        currentSettings ??= new SettingsSaveData();
        switch (SettingsFile.Save(currentSettings))
        {
            case SettingsWriteResult.AccessRefused:
                Log.Error("The settings file may not be written; the values stay in force until the game closes.");
                ShowRefused();
                break;
            case SettingsWriteResult.Failed:
                Log.Error("The settings file could not be written; the values stay in force until the game closes.");
                break;
        }
    }

    /// <summary>Pushes every value into the game: volumes, language, tutorial level, cursor, unit timing and speed.</summary>
    public void ApplySettings(SettingsSaveData data) => ApplicationInstaller.ApplySettings(data, mixer);

    /// <summary>Shows the menu and focuses its first control.</summary>
    public void Open()
    {
        window?.SetActive(true);
        _lastSelectedGO = EventSystem.CurrentSelected;
        FocusTab(_currentSelectedTabIndex == 0 ? 0 : 1);
    }

    /// <summary>Hides the menu, writes the file and gives the focus back.</summary>
    public void Close()
    {
        language?.Hide();
        tutoLevel?.Hide();
        window?.SetActive(false);
        SaveSettings();
        EventSystem.SetSelected(_lastSelectedGO);
        _lastSelectedGO = null;
    }

    /// <summary>Opens tab <paramref name="index"/>, wrapping: below 0 is the last tab, the count or more is tab 0.</summary>
    public void OpenTab(int index)
    {
        if (tabs.Length == 0)
        {
            _currentSelectedTabIndex = 0;
            return;
        }
        if (index < 0)
        {
            index = tabs.Length - 1;
        }
        else if (index >= tabs.Length)
        {
            index = 0;
        }
        foreach (var t in tabs)
        {
            t.button?.SetBgColor(Constants.blue);
            t.tab?.SetActive(false);
        }
        tabs[index].button?.SetBgColor(Constants.green);
        tabs[index].tab?.SetActive(true);
        _currentSelectedTabIndex = index;
        OnTabOpened?.Invoke(index);
        FocusTab(index);
    }

    public void OpenTabNext() => OpenTab(_currentSelectedTabIndex + 1);

    public void OpenTabPrevious() => OpenTab(_currentSelectedTabIndex - 1);

    /// <summary>Fills the controls from <see cref="currentSettings"/> without raising their setters, then applies the settings once.</summary>
    public void Rebuild(int lang)
    {
        rebuilds++;
        currentSettings ??= new SettingsSaveData();
        var s = currentSettings;
        master?.SetValueWithoutNotify(s.master);
        music?.SetValueWithoutNotify(s.music);
        sound?.SetValueWithoutNotify(s.sound);
        ui?.SetValueWithoutNotify(s.ui);
        ambient?.SetValueWithoutNotify(s.ambient);
        if (language is not null)
        {
            language.ClearOptions();
            language.AddOptions(LangDatas.Languages);
            language.SetValueWithoutNotify(lang);
            language.RefreshShownValue();
        }
        s.language = lang;
        if (tutoLevel is not null)
        {
            tutoLevel.ClearOptions();
            tutoLevel.AddOptions([Lang.GetText(nameof(LangKeys.TUTOLEVEL_BASIC)), Lang.GetText(nameof(LangKeys.GENERIC_DISABLED))]);
            tutoLevel.SetValueWithoutNotify(s.tutoLevel);
            tutoLevel.RefreshShownValue();
        }
        focusOnActivate?.SetIsOnWithoutNotify(s.focusOnActivate);
        unitSpeed?.SetValueWithoutNotify(s.unitSpeed);
        ApplySettings(s);
    }

    public void SetMaster(float v) => SetVolume("Master", Current.master = v);

    public void SetMusic(float v) => SetVolume("Music", Current.music = v);

    public void SetSound(float v) => SetVolume("Sound", Current.sound = v);

    public void SetUI(float v) => SetVolume("UI", Current.ui = v);

    public void SetAmbient(float v) => SetVolume("Ambient", Current.ambient = v);

    public void SetLanguage(int v)
    {
        Current.language = v;
        Lang.Current = v;
    }

    public void SetTutoLevel(int v)
    {
        Current.tutoLevel = v;
        InGameHelpManager.SetLevel(v);
    }

    public void SetFocusOnActivate(bool v) => Current.focusOnActivate = v;

    public void SetUnitSpeed(float v)
    {
        Current.unitSpeed = v;
        Tovel.Pupils.UnitSystem.unitSpeed = v;
    }

    protected override void OnStart()
    {
        Rebuild(Lang.Current);
        for (var i = 0; i < tabs.Length; i++)
        {
            var index = i;
            tabs[i].button?.SetClickCall(() => OpenTab(index));
        }
        Lang.onLangChange += Rebuild;
        _subscribed = true;
        OpenTab(_currentSelectedTabIndex);
        master?.OnValueChanged.AddListener(SetMaster);
        music?.OnValueChanged.AddListener(SetMusic);
        sound?.OnValueChanged.AddListener(SetSound);
        ui?.OnValueChanged.AddListener(SetUI);
        ambient?.OnValueChanged.AddListener(SetAmbient);
        language?.OnValueChanged.AddListener(SetLanguage);
        tutoLevel?.OnValueChanged.AddListener(SetTutoLevel);
        focusOnActivate?.OnValueChanged.AddListener(SetFocusOnActivate);
        unitSpeed?.OnValueChanged.AddListener(SetUnitSpeed);
    }

    protected override void OnDestroy()
    {
        if (_subscribed)
        {
            Lang.onLangChange = (Lang.onLangChange - Rebuild) ?? (static _ => { });
            _subscribed = false;
        }
    }

    private SettingsSaveData Current => currentSettings ??= new SettingsSaveData();

    private void SetVolume(string parameter, float percent) => (mixer ?? Tovel.Effects.AudioManager.mixer).SetFloat(parameter, PercentToDb(percent));

    // Tab 0 focuses the master volume, tab 1 the language; other tabs leave the focus alone.
    private void FocusTab(int index)
    {
        if (!IsOpen)
        {
            return;
        }
        GameObject? target = index switch
        {
            0 => master?.GameObject,
            1 => language?.GameObject,
            _ => null,
        };
        if (target is not null)
        {
            EventSystem.SetSelected(target);
        }
    }

    // The same message for a refused read and a refused write; its OK leaves the game.
    private static void ShowRefused() =>
        ConfigurablePopupScript.openPopup(nameof(LangKeys.SAVE_SAVING), nameof(LangKeys.SAVE_CANTSAVE),
            [new UActionInfo { nameKey = nameof(LangKeys.GENERIC_OK), action = Application.Quit }]);
}
