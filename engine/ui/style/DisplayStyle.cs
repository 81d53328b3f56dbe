/*
 * Keyword values for the Display property; Flex is the zero value.
 */
namespace Engine.UI;

public enum DisplayStyle { Flex, None }
