using System.Globalization;
using Tovel.Buildings;
using Tovel.Engine.UI;
using Tovel.Flow;
using Tovel.Rules;
using Tovel.Rules.Saves;

namespace Tovel.Shell;

/// <summary>
/// The custom game window of the main menu: the player shapes a run (pupils, starting rations,
/// traits per pupil with at most <see cref="maxTotalTrait"/> together, journey length, food and
/// random events on or off, a seed, a tribe set), then starts it: a tribe definition made at run
/// time goes to the loading screen and the game scene loads in mode CUSTOM. The values live in
/// <see cref="customSaveData"/> for as long as the menu scene does; nothing is written to disk.
/// </summary>
public class GameSettingsDisplay : Behaviour, ICancelHandler
{
    /// <summary>The chosen set's tint.</summary>
    public static readonly Color Chosen = new(0.25f, 0.75f, 0.25f, 1f);

    /// <summary>The id every custom run's tribe carries: below 0, so the save keeps its set-up and the profile never counts it.</summary>
    public const int CustomTribeId = -1;

    /// <summary>The main menu behind the window, made non-interactive while it is open.</summary>
    public CanvasGroup? mainMenuGroup;

    public Slider? nbPupil;

    /// <summary>Starting rations, in hundreds.</summary>
    public Slider? startingRation;

    public Slider? posTrait;
    public Slider? negTrait;
    public Slider? randTrait;
    public Toggle? food;
    public Toggle? alea;
    public Slider? journeyLength;

    /// <summary>The map seed; empty or not a number means a random map.</summary>
    public InputField? seed;

    /// <summary>One button per tribe set; their first other graphic shows the choice.</summary>
    public DynamicButtonScript[] setButtons = [];

    /// <summary>The chosen set: the look of the run's cells.</summary>
    public int setId;

    /// <summary>The cap on the three trait counts together.</summary>
    public int maxTotalTrait = 6;

    [NotCopied] private GameObject? _lastSelected;
    [NotCopied] private bool _attached;

    /// <summary>The remembered values; made at the first opening.</summary>
    [NotCopied] public CustomSaveData? customSaveData;

    /// <summary>The name reserved for these values on disk; nothing reads or writes it.</summary>
    public static string path => Constants.savePath + "custom";

    public bool IsOpen => GameObject.ActiveSelf;

    /// <summary>Shows the window with the remembered values, the menu behind it idle, the first set button focused.</summary>
    public void Open()
    {
        customSaveData ??= new CustomSaveData();
        var d = customSaveData;
        nbPupil?.SetValueWithoutNotify(d.nbPupil);
        startingRation?.SetValueWithoutNotify(d.startingRation);
        posTrait?.SetValueWithoutNotify(d.posTrait);
        negTrait?.SetValueWithoutNotify(d.negTrait);
        randTrait?.SetValueWithoutNotify(d.randTrait);
        food?.SetIsOnWithoutNotify(d.food);
        alea?.SetIsOnWithoutNotify(d.alea);
        journeyLength?.SetValueWithoutNotify(d.journeyLenght);
        GameObject.SetActive(true);
        if (mainMenuGroup is not null)
        {
            mainMenuGroup.Interactable = false;
        }
        _lastSelected = EventSystem.CurrentSelected;
        SetSetId(setId);
        EventSystem.SetSelected(setButtons.Length > 0 ? setButtons[0].GameObject : null);
    }

    public void Close() => Close(true);

    /// <summary>Hides the window; with <paramref name="mainMenu"/> the menu behind becomes interactive again.</summary>
    public void Close(bool mainMenu)
    {
        if (mainMenu && mainMenuGroup is not null)
        {
            mainMenuGroup.Interactable = true;
        }
        EventSystem.SetSelected(_lastSelected is { IsAlive: true, ActiveInHierarchy: true } l ? l : null);
        GameObject.SetActive(false);
    }

    public void OnCancel(BaseEventData e) => Close();

    /// <summary>Chooses set <paramref name="id"/>: its button tinted, the others white.</summary>
    public void SetSetId(int id)
    {
        setId = id;
        for (var i = 0; i < setButtons.Length; i++)
        {
            if (setButtons[i].otherGraphics is [{ } tint, ..])
            {
                tint.Color = i == id ? Chosen : Color.White;
            }
        }
    }

    /// <summary>Builds the run's tribe from the values and starts the run in mode CUSTOM.</summary>
    public void StartGame()
    {
        Close(false);
        var d = customSaveData ??= new CustomSaveData();
        var tribe = BuildTribe(d, setId, ParseSeed(seed?.Text));
        if (LoadingCanvas.instance is { } loading)
        {
            loading.tribeSO = tribe;
            loading.LoadScene("Game", GameModeEnum.CUSTOM);
        }
    }

    /// <summary>
    /// The run-time tribe of the values: counts rounded half to even, the rations in hundreds, the
    /// set's look. Its id is below 0 so the save keeps the custom set-up and the profile leaves the
    /// run out; the look, which the predefined tribe of the same number would have, is in its set.
    /// </summary>
    public static TribeSO BuildTribe(CustomSaveData d, int setId, int seed)
    {
        ArgumentNullException.ThrowIfNull(d);
        var tribe = new TribeSO
        {
            id = CustomTribeId,
            setId = setId,
            numberOfPupil = N(d.nbPupil),
            journeyLength = N(d.journeyLenght),
            addPositiveTraitsOnEach = N(d.posTrait),
            addNegativeTraitsOnEach = N(d.negTrait),
            addRandomTraitsOnEach = N(d.randTrait),
            noFood = !d.food,
            noAlea = !d.alea,
            seed = seed,
        };
        // The product stays single precision, as the slider gives it.
        tribe.startingResources.Add(new ResourceQuantity { resource = ResourceType.ration, quantity = N(d.startingRation * 100f) });
        return tribe;
    }

    /// <summary>The nearest whole number, a half going to the even neighbour (2.5 to 2, 3.5 to 4).</summary>
    public static int N(float x) => (int)MathF.Round(x, MidpointRounding.ToEven);

    /// <summary>The seed a text gives: a decimal whole number of 32 bits, else 0 (a random map).</summary>
    public static int ParseSeed(string? text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : 0;

    /// <summary>The values are kept in memory only.</summary>
    public void LoadCustom()
    {
    }

    /// <summary>The values are kept in memory only.</summary>
    public void SaveCustom()
    {
    }

    public void SetNbPupils(float v) => Data.nbPupil = v;

    public void SetStartingRation(float v) => Data.startingRation = v;

    public void SetPosTraits(float v)
    {
        Cap(v, negTrait, randTrait);
        Data.posTrait = v;
    }

    public void SetNegTraits(float v)
    {
        Cap(v, posTrait, randTrait);
        Data.negTrait = v;
    }

    public void SetRandTraits(float v)
    {
        Cap(v, posTrait, negTrait);
        Data.randTrait = v;
    }

    public void SetFood(bool v) => Data.food = v;

    public void SetAlea(bool v) => Data.alea = v;

    public void SetJourneyLenght(float v) => Data.journeyLenght = v;

    protected override void OnAwake()
    {
        if (_attached)
        {
            return;
        }
        _attached = true;
        nbPupil?.OnValueChanged.AddListener(SetNbPupils);
        startingRation?.OnValueChanged.AddListener(SetStartingRation);
        posTrait?.OnValueChanged.AddListener(SetPosTraits);
        negTrait?.OnValueChanged.AddListener(SetNegTraits);
        randTrait?.OnValueChanged.AddListener(SetRandTraits);
        food?.OnValueChanged.AddListener(SetFood);
        alea?.OnValueChanged.AddListener(SetAlea);
        journeyLength?.OnValueChanged.AddListener(SetJourneyLenght);
    }

    private CustomSaveData Data => customSaveData ??= new CustomSaveData();

    // The other two sliders give way to a raised one: the first takes what is left when it is
    // over, the second is cut to fit. Setting them raises their own handlers, which cap again, so
    // with slider ranges within the cap the three never sum above it. A change to 0 takes nothing.
    private void Cap(float v, Slider? first, Slider? second)
    {
        if (v <= 0f || first is null || second is null)
        {
            return;
        }
        var r = maxTotalTrait - v;
        if (first.Value > r)
        {
            second.Value = 0f;
            first.Value = r;
        }
        else
        {
            second.Value = MathF.Min(second.Value, r - first.Value);
        }
    }
}
