/*
 * Controls how one answer button looks and whether it can be pressed, as CanvasGame takes it
 * through a question. The looks go through Look, which changes only the image; the text colour and
 * the Button's pressable state are set separately. A removed answer therefore needs both
 * setColorInteractable and setInteractable(false), and setReset undoes both.
 */
using Orvanel.Engine;

namespace Orvanel;

/// <summary>One answer button: its text and its five looks (normal, validating, right, wrong, removed).</summary>
public sealed class ButtonAnswer : Behaviour
{
    public Label? text;
    /// <summary>
    /// True tints the image with the color fields; false swaps its picture for the sprite fields.
    /// </summary>
    public bool isColor = true;
    public Color colorCorrect = Ui.AnswerRight, colorIncorrect = Ui.AnswerWrong, colorValidate = Ui.AnswerValidating,
        colorNormal = Ui.AnswerNormal, colorInteractable = Ui.AnswerRemoved;
    public string? spriteCorrect, spriteIncorrect, spriteValidate, spriteNormal, spriteInteractable;
    public Color textColor = Ui.TextDark, textColorInteractable = new(0.35f, 0.33f, 0.42f, 0.7f);

    Image? Img => Element.Get<Image>();
    Button? Btn => Element.Get<Button>();

    public void setText(string t)
    {
        if (text != null) text.Text = StringUtil.firtsCapital(t);
    }

    void Look(Color color, string? sprite)
    {
        var img = Img;
        if (img == null) return;
        if (isColor) img.Tint = color;
        else img.Picture = sprite;
    }

    public void setNormal()
    {
        if (text != null) text.Color = textColor;
        Look(colorNormal, spriteNormal);
    }

    public void setValidate() => Look(colorValidate, spriteValidate);
    public void setCorrect() => Look(colorCorrect, spriteCorrect);
    public void setINCorrect() => Look(colorIncorrect, spriteIncorrect);

    public void setColorInteractable()
    {
        if (text != null) text.Color = textColorInteractable;
        Look(colorInteractable, spriteInteractable);
    }

    public void setInteractable(bool interactable)
    {
        var b = Btn;
        if (b != null) b.Interactable = interactable;
    }

    /// <summary>
    /// A missing Button counts as not pressable, so its key does nothing and the fifty help passes
    /// over it.
    /// </summary>
    public bool isInteractable() => Btn?.Interactable ?? false;

    public void setReset()
    {
        setNormal();
        setInteractable(true);
    }
}
