// Seam until the app shell arrives: the real dialog offers the grade and applies it when shown.

/// <summary>The lower-quality offer.</summary>
public static class QualityDialog
{
    public static QualityGrade? LastOffered { get; set; }

    public static void Show(QualityGrade grade)
    {
        LastOffered = grade;
        GameData.Ins?.SetQuality(grade);
    }
}
