using Tovel.Effects;

namespace Tovel.Rules;

/// <summary>The look of a job: head and tail pieces and body material.</summary>
public struct JobCustomizationData
{
    /// <summary>The job.</summary>
    public Job job;

    /// <summary>The job's head piece.</summary>
    public AttachableHighlightable? head;

    /// <summary>The job's tail piece.</summary>
    public AttachableHighlightable? tail;

    /// <summary>The body material of the job.</summary>
    public Material? bodyMat;
}
