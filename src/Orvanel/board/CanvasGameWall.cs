/*
 * Runs one visit to the board, from enabling to leaving. OnEnabled deals prizes and starts the
 * counters; OnFixedStep then moves the light and redeals on its own until buttonClickStop freezes
 * both by setting esPremiSeleccionat. The stop pays from the lit square, and either nextSpin
 * starts another round after a delay or the next button leads to finishGame. A win changes score
 * at once, but the label and the stored points follow only when the enlarged picture finishes, so
 * each way out calls settlePoints first. Squares, dealt prizes and icons share one index,
 * numSeleccionat.
 */
using System.Collections;
using System.Globalization;
using Orvanel.Engine;

namespace Orvanel;

/// <summary>
/// The luck board: deals prizes onto the ring of squares, runs the light, and pays the square under the light
/// when the player stops it.
/// </summary>
public sealed class CanvasGameWall : Behaviour
{
    public Button? buttonNext;
    public Button? buttonStop;
    public Label? textScore;
    public Label? textSpins;
    public Label? textExtraSpin;
    public Element? canvasGame;
    public Image? imagePremi;
    public Element? imageLogo;
    public Element? imageSpins;
    public AudioSource? audioSource;
    public AudioClip? so_win;
    public AudioClip? so_casellaSeleccionada;
    public AudioClip? so_whammy;
    public AudioClip? so_canviPremis;
    /// <summary>
    /// The ring in order: the last square neighbours the first. PosarPremis fills imatgesPremis in
    /// the same order, so one index serves both lists.
    /// </summary>
    public List<CasellaControler> buttonsPrices = new();
    public List<PremiIcon> imatgesPremis = new();
    /// <summary>
    /// The coin pool. Its Premi objects are shared between deals and their spins are rewritten by
    /// each one, so a square must pay from its own copied numbers, not from these.
    /// </summary>
    public List<Premi> premis = new();
    /// <summary>
    /// Spin counts to hand out. A deal draws up to six without putting any back, so at least six
    /// entries are needed.
    /// </summary>
    public List<int> listSpins = new();
    /// <summary>
    /// A deal draws up to four without putting any back, so at least four entries are needed.
    /// </summary>
    public List<Premi> listWhammy = new();
    public int score;
    public bool esPremiSeleccionat;
    /// <summary>
    /// Fixed steps counted since the light last moved; cambiPremis counts them in the same way
    /// since the last timed redeal. Neither advances while a stop is being shown.
    /// </summary>
    public int voltes;
    public int cambiPremis;
    public int spins;
    /// <summary>
    /// Index of the lit square, or -1 while no square has been lit in this visit; a stop is ignored
    /// until then.
    /// </summary>
    public int numSeleccionat = -1;

    // More sounds of ours: the big win stands in for the win of a large prize; the other three play over
    // the board's sound rather than cutting it.
    public AudioClip? so_bigWin;
    public AudioClip? so_spin;
    public AudioClip? so_stop;
    public AudioClip? so_spins;
    /// <summary>Prizes from this many coins up play the big win sound.</summary>
    public int bigWinCoins = 1000;

    /// <summary>
    /// The count is raised before it is compared with &gt;, so the light moves on every 26th step.
    /// Starting from FirstVoltes, 15, it reaches 26 on the 11th step, which makes the first light
    /// of a visit come sooner.
    /// </summary>
    public const int LightThreshold = 25;
    public const int FirstVoltes = 15;
    public const int RedealThreshold = 200;
    public const int SpinsPerVisit = 1;
    public const float NextSpinDelay = 4f;
    public const float SecondWinSoundDelay = 0.2f;
    public const float LeaveDelay = 0.1f;
    public const int PrizeScale = 2;
    /// <summary>
    /// Bounds the random search in FindPosition, so a deal ends even when no allowed place turns
    /// up.
    /// </summary>
    const int PositionTries = 10;

    /// <summary>Insertions of the last deal that found no allowed place in their ten tries.</summary>
    public int ForcedInsertions { get; private set; }

    // Working lists of a deal, kept so that deals while the light runs allocate nothing.
    readonly List<Premi> poolP = new(), poolW = new(), dealt = new();
    readonly List<int> poolS = new();

    // Points of a winning stop wait for the enlargement before they are shown and stored.
    bool pointsPending;
    /// <summary>
    /// Set by the first press of the next button, so further presses during LeaveDelay do not start
    /// a second finishGame.
    /// </summary>
    bool leaving;
    /// <summary>
    /// The running effect copies, kept so that they can be destroyed early; each effect's callback
    /// clears its field when it ends by itself.
    /// </summary>
    Element? bigCopy, flyingCopy;

    protected override void OnEnabled()
    {
        esPremiSeleccionat = false;
        leaving = false;
        Show(buttonNext, false);
        Show(imagePremi, false);
        Show(textExtraSpin, false);
        Show(buttonStop, true);
        imageLogo?.SetActive(true);
        numSeleccionat = -1;
        voltes = FirstVoltes;
        PosarPremis(true);
        // The outline of the square lit in an earlier visit may still be on, and with
        // numSeleccionat back at -1 the step code would not turn it off.
        foreach (var casella in buttonsPrices) casella.setImageDeselected();
        score = GamePref.getPoints();
        pointsPending = false;
        setPoints();
        spins = SpinsPerVisit;
        setSpins();
        Show(textSpins, true);
        Util.screenOn();
        playOver(so_spin);
    }

    protected override void OnDisabled()
    {
        Util.screenOff();
        // The copy destroyed next carries the callback that would have stored the points, so they
        // are stored here first.
        settlePoints();
        EndCopy(ref bigCopy);
        EndCopy(ref flyingCopy);
    }

    protected override void OnQuitting() => settlePoints();

    protected override void OnFixedStep()
    {
        if (esPremiSeleccionat) return;
        voltes++;
        cambiPremis++;
        int n = buttonsPrices.Count;
        if (voltes > LightThreshold && n > 1)
        {
            if (numSeleccionat >= 0) buttonsPrices[numSeleccionat].setImageDeselected();
            // A uniform draw among every square but the current one, in ascending order.
            int r = GameRandom.Range(0, numSeleccionat >= 0 ? n - 1 : n);
            numSeleccionat = numSeleccionat >= 0 && r >= numSeleccionat ? r + 1 : r;
            buttonsPrices[numSeleccionat].setImageSelected();
            playSound(so_casellaSeleccionada);
            voltes = 0;
        }
        if (cambiPremis > RedealThreshold)
        {
            playSound(so_canviPremis);
            // An animated deal, unlike the immediate one at the start of a round. The squares take
            // the new coins and spins at once, so a stop during the fade pays the new prize.
            PosarPremis(false);
            cambiPremis = 0;
        }
    }

    protected override void OnFrame()
    {
        var input = World.Input;
        if (input.KeyDown(Key.Space) && IsUsable(buttonStop))
        {
            input.Consume(Key.Space);
            buttonClickStop();
        }
        if (input.KeyDown(Key.Enter) && IsUsable(buttonNext))
        {
            input.Consume(Key.Enter);
            buttonClickNext();
        }
    }

    public void buttonClickStop()
    {
        if (numSeleccionat < 0 || esPremiSeleccionat) return;
        // Set before anything else: it rejects a second stop and halts redeals, so the icon list
        // still matches the squares when the centre picture is chosen.
        esPremiSeleccionat = true;
        spins--;
        setSpins();
        var casella = buttonsPrices[numSeleccionat];
        int c = casella.coins, s = casella.spins;
        Logs.info("stop on " + numSeleccionat.ToString(CultureInfo.InvariantCulture) + ", " + Premi.describe(c, s));
        playOver(so_stop);
        if (c <= 0)
        {
            playSound(so_whammy);
            PlayGames.unlockArchievementWharmmies();
            posarImatgeCentral();
            // A whammy takes the whole score and the remaining spins. Both are stored and shown
            // immediately, and the zero spins bring up the next button below.
            score = 0;
            setPoints();
            spins = 0;
            setSpins();
        }
        else
        {
            // A spin prize plays the win twice, and the second would cut the long big win short.
            playSound(c >= bigWinCoins && s <= 0 && so_bigWin != null ? so_bigWin : so_win);
            score += c;
            pointsPending = true;
            posarImatgeCentral();
            if (s <= 0) Show(textExtraSpin, false);
            else
            {
                // The spin just used is already off: with 1 spin left and a prize of 2, the count
                // goes 1, 0, 2. The label keeps showing 0 until the flying copy lands.
                spins += s;
                if (textExtraSpin != null)
                {
                    textExtraSpin.Text = Premi.spinsLabel(s);
                    Show(textExtraSpin, true);
                    if (imageSpins != null)
                        flyingCopy = moveCopyObject(textExtraSpin.Element, imageSpins, () =>
                        {
                            flyingCopy = null;
                            setSpins();
                            playOver(so_spins);
                        });
                }
                else setSpins();
                Util.delayAction(this, SecondWinSoundDelay, playSoWin);
                PlayGames.unlockArchievementSpins(spins);
            }
            PlayGames.unlockArchievement(c);
        }
        Show(buttonStop, false);
        // The four seconds outlast the half-second enlargement, so its callback has stored the
        // points before the next round hides the picture.
        if (spins != 0) Util.delayAction(this, NextSpinDelay, nextSpin);
        else Show(buttonNext, true);
    }

    public void buttonClickNext()
    {
        if (leaving) return;
        leaving = true;
        StartRoutine(finishGame());
    }

    IEnumerator finishGame()
    {
        yield return new WaitSeconds(LeaveDelay);
        // The next screen reads the points, so a stop whose enlargement is still running is paid now.
        settlePoints();
        // A stored level one past the last opens the finish scene; otherwise control returns to
        // the game canvas and this board switches itself off.
        if (CanvasGame.nivellMax + 1 == GamePref.getNivell())
        {
            SceneManagerTavro.openSceneStatic(SceneManagerTavro.FinishScene);
            yield break;
        }
        Show(textSpins, false);
        canvasGame?.SetActive(true);
        Element.SetActive(false);
    }

    public void playSound(AudioClip? audio)
    {
        if (audio == null || audioSource == null || !ComponentSo.isSound()) return;
        audioSource.Clip = audio;
        audioSource.Play();
    }

    void playOver(AudioClip? audio)
    {
        if (audio != null && audioSource != null && ComponentSo.isSound()) audioSource.PlayOneShot(audio);
    }

    void playSoWin() => playSound(so_win);

    /// <summary>
    /// Shows and stores together, and clears the pending mark so that a later settlePoints has
    /// nothing left to do.
    /// </summary>
    void setPoints()
    {
        pointsPending = false;
        if (textScore != null) textScore.Text = NumberText.Format(score);
        GamePref.savePoints(score);
    }

    void settlePoints()
    {
        if (pointsPending) setPoints();
    }

    void setSpins()
    {
        if (textSpins != null) textSpins.Text = NumberText.Format(spins);
    }

    /// <summary>
    /// Starts another round of the same visit. Score, spins and the lit square are kept, so the
    /// light goes on from where it stopped.
    /// </summary>
    void nextSpin()
    {
        esPremiSeleccionat = false;
        Show(buttonNext, false);
        Show(imagePremi, false);
        Show(textExtraSpin, false);
        Show(buttonStop, true);
        imageLogo?.SetActive(true);
        PosarPremis(true);
        playOver(so_spin);
    }

    void posarImatgeCentral()
    {
        imageLogo?.SetActive(false);
        // With no centre picture there is no enlargement to call setPoints, so a win stays pending
        // until a later setPoints or settlePoints.
        if (imagePremi == null) return;
        imagePremi.Element.SetActive(true);
        var icon = imatgesPremis[numSeleccionat];
        icon.PutOn(imagePremi);
        // A whammy has no amount to show; the centre says what happened instead.
        if (PremiIcon.CaptionOf(imagePremi) is { } caption)
            caption.Text = icon.Picture == "whammy" ? Idioma.getText("whammy") : Premi.pointsLabel(buttonsPrices[numSeleccionat].coins);
        // An enlargement still running is dropped before its field is reused, which leaves one big
        // copy at a time.
        EndCopy(ref bigCopy);
        bigCopy = makebigCopyObject(imagePremi.Element, PrizeScale, () =>
        {
            bigCopy = null;
            setPoints();
        });
    }

    Element moveCopyObject(Element objectToCopy, Element desti, Action callback)
    {
        var copy = CopyBeside(objectToCopy);
        copy.Add<MoveEffect>(m => { m.desti = desti; m.callback = callback; });
        return copy;
    }

    Element makebigCopyObject(Element objectToCopy, int scale, Action callback)
    {
        var copy = CopyBeside(objectToCopy);
        copy.Add<MakeBig>(m => { m.objectOriginal = objectToCopy; m.scale = scale; m.callback = callback; });
        return copy;
    }

    // Same parent, same local scale and position, hence the same place on the canvas.
    static Element CopyBeside(Element original)
    {
        var copy = original.Clone();
        copy.Name = original.Name + "Copy";
        copy.Scale = original.Scale;
        copy.Position = original.Position;
        original.Parent?.Add(copy);
        return copy;
    }

    static void EndCopy(ref Element? copy)
    {
        if (copy != null && !copy.IsDestroyed) copy.Destroy();
        copy = null;
    }

    // ---- Dealing ----

    /// <summary>Deals a fresh set of prizes onto every square: at once, or each square with its animated change.</summary>
    public void PosarPremis(bool esPrimer)
    {
        imatgesPremis.Clear();
        poolP.Clear(); poolP.AddRange(premis);
        poolS.Clear(); poolS.AddRange(listSpins);
        poolW.Clear(); poolW.AddRange(listWhammy);
        dealt.Clear();
        ForcedInsertions = 0;
        int n = buttonsPrices.Count;

        // The upper bound is exclusive, so k is 4 to 6 spin prizes and w is 2 to 4 whammies. With
        // 18 squares, k = 5 and w = 3, ten plain prizes are dealt first. There must be more than k
        // + w squares, since FindPosition needs a list that is not empty.
        int k = GameRandom.Range(4, 7);
        int w = GameRandom.Range(2, 5);

        for (int i = 0; i < n - k - w; i++)
        {
            int index = GameRandom.Range(0, poolP.Count);
            var p = poolP[index];
            // The shared object may still carry spins from an earlier deal.
            p.spins = 0;
            dealt.Add(p);
            poolP.RemoveAt(index);
        }
        for (int i = 0; i < k; i++)
        {
            int index = GameRandom.Range(0, poolP.Count);
            var p = poolP[index];
            int j = GameRandom.Range(0, poolS.Count);
            // Set before the search, because esPossible recognises a spin prize by its spins.
            p.spins = poolS[j];
            dealt.Insert(FindPosition(dealt, p), p);
            poolP.RemoveAt(index);
            poolS.RemoveAt(j);
        }
        // Whammies go in last. An insertion only pushes neighbours apart, so it cannot bring
        // together two spin prizes that were already separated.
        for (int i = 0; i < w; i++)
        {
            int index = GameRandom.Range(0, poolW.Count);
            var h = poolW[index];
            dealt.Insert(FindPosition(dealt, h), h);
            poolW.RemoveAt(index);
        }

        for (int i = 0; i < n; i++)
        {
            buttonsPrices[i].setPremi(dealt[i], esPrimer);
            imatgesPremis.Add(dealt[i].spritePremi);
        }
    }

    /// <summary>
    /// Returns the first allowed random place, or the last one tried when all ten fail. Places run
    /// from 0 to Count - 1; adding at the end would give the same ring neighbours as place 0.
    /// </summary>
    int FindPosition(List<Premi> listPremis, Premi premi)
    {
        int position = 0;
        for (int tries = 0; tries < PositionTries; tries++)
        {
            position = GameRandom.Range(0, listPremis.Count);
            if (esPossible(listPremis, premi, position)) return position;
        }
        ForcedInsertions++;
        return position;
    }

    /// <summary>Whether <paramref name="premi"/> may go in before <paramref name="position"/>: no two spin prizes and no two whammies side by side.</summary>
    public static bool esPossible(List<Premi> listPremis, Premi premi, int position)
    {
        var before = anterior(listPremis, position);
        var after = posterior(listPremis, position);
        if (isPremiSpin(premi)) return !isPremiSpin(before) && !isPremiSpin(after);
        if (isPremiWhammy(premi)) return !isPremiWhammy(before) && !isPremiWhammy(after);
        return true;
    }

    /// <summary>The prize before <paramref name="position"/>, the ring closing from the first to the last.</summary>
    public static Premi anterior(List<Premi> listPremis, int position) =>
        position == 0 ? listPremis[^1] : listPremis[position - 1];

    /// <summary>
    /// Inserting pushes the prize now at this position one place on, so it becomes the following
    /// neighbour.
    /// </summary>
    public static Premi posterior(List<Premi> listPremis, int position) => listPremis[position];

    public static bool isPremiSpin(Premi premi) => premi.spins > 0;
    public static bool isPremiWhammy(Premi premi) => premi.spins == 0 && premi.coins == 0;
    public static bool isPremiNormal(Premi premi) => premi.spins == 0 && premi.coins > 0;

    static void Show(Component? c, bool shown) => c?.Element.SetActive(shown);

    static bool IsUsable(Button? b) => b != null && b.Element.ActiveInHierarchy && b.Interactable;
}
